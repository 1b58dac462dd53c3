// What nearly every test here names: the test framework, vectors, the engine, the game's course, stage and school
// types, and the shared helpers in Support/.
global using System.Numerics;
global using Project;
global using Project.Game.Course;
global using Project.Game.Runner;
global using Project.Game.Stage;
global using Shoal.Engine;
global using Shoal.Game.Tests.Support;
global using Xunit;
