namespace Shredline.Game.UI;
