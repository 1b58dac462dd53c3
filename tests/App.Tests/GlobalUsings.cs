// What nearly every test here names: the test framework and the executable under test.
global using Shoal.App;
global using Xunit;
