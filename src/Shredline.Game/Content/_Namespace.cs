namespace Shredline.Game.Content;
