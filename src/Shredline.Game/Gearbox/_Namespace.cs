namespace Shredline.Game.Gearbox;
