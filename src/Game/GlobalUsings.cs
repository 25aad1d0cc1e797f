global using System.Numerics;
global using Engine;
global using Object = Engine.Object;
global using Random = Engine.Random;
global using Debug = Engine.Debug;
global using Color = Engine.Color;
