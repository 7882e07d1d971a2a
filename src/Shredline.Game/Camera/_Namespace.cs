namespace Shredline.Game.Camera;
