// What nearly every test here names: the test framework and vectors.
global using System.Numerics;
global using Xunit;
