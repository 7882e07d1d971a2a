// The hidden developer console: its activating buttons and its panel.
namespace Shredline.Game.Debug;
