global using System.Numerics;
global using Shredline.Engine;
global using Object = Shredline.Engine.EngineObject;
global using Shredline.Engine.Physics;
