namespace Shredline.Game.Services;
