namespace Shredline.Game.Economy;
