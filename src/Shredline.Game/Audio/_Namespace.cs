namespace Shredline.Game.Audio;
