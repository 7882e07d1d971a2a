namespace Shredline.Game.Shredder;
