namespace Shredline.Game.Track;
