using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Shoal.Game.Tests.CasesApartFramework", "Game.Tests")]

namespace Shoal.Game.Tests;

/// <summary>
/// xunit's own framework, but each test case of a class marked <see cref="StartsFirstAttribute"/> runs as a collection
/// of its own: the rows and methods of a long class run side by side instead of one after another.
/// </summary>
public sealed class CasesApartFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var cases = new List<IXunitTestCase>();
            foreach (var testCase in testCases) cases.Add(CaseApart.Of(testCase));
            base.RunTestCases(cases, executionMessageSink, executionOptions);
        }
    }
}
