// What nearly every test here names: the test framework, vectors and the window tests' skip rule.
global using System.Numerics;
global using Xunit;
global using Shoal.Tests.Support;
