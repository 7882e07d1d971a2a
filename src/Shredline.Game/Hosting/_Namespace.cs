namespace Shredline.Game.Hosting;
