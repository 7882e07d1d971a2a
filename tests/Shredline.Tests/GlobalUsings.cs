global using System.Numerics;
global using Shredline.Engine;
global using Shredline.Game.Core;
global using Object = Shredline.Engine.EngineObject;
