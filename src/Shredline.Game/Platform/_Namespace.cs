namespace Shredline.Game.Platform;
