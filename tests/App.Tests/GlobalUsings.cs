// What nearly every test here names: the test framework, the executable under test and the window tests' skip rule.
global using Shoal.App;
global using Xunit;
global using Shoal.Tests.Support;
