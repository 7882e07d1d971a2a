namespace Shredline.Game.Stunts;
