using Xunit.Abstractions;
using Xunit.Sdk;

namespace Shoal.Game.Tests;

// made and run in the one test process, never sent across: no serialisation constructor or remoting base
#pragma warning disable xUnit3000, xUnit3001

/// <summary>A test case of a <see cref="StartsFirstAttribute"/> class, run in a collection of its own; all else is the case's own.</summary>
internal sealed class CaseApart : IXunitTestCase
{
    private readonly IXunitTestCase _inner;

    private CaseApart(IXunitTestCase inner, ITestMethod method)
    {
        _inner = inner;
        TestMethod = method;
    }

    /// <summary>The case itself, or, for a class that starts first and names no collection, the case in a collection of its own.</summary>
    public static IXunitTestCase Of(IXunitTestCase testCase)
    {
        var method = testCase.TestMethod;
        var type = method.TestClass.Class.ToRuntimeType();
        if (!type.IsDefined(typeof(StartsFirstAttribute), inherit: false) || method.TestClass.TestCollection.CollectionDefinition is not null)
            return testCase;
        var collection = new CaseCollection(method.TestClass.TestCollection.TestAssembly, type, testCase.UniqueID);
        return new CaseApart(testCase, new TestMethod(new TestClass(collection, method.TestClass.Class), method.Method));
    }

    public ITestMethod TestMethod { get; }
    public string DisplayName => _inner.DisplayName;
    public string SkipReason => _inner.SkipReason;
    public ISourceInformation SourceInformation { get => _inner.SourceInformation; set => _inner.SourceInformation = value; }
    public object[] TestMethodArguments => _inner.TestMethodArguments;
    public Dictionary<string, List<string>> Traits => _inner.Traits;
    public string UniqueID => _inner.UniqueID;
    public Exception InitializationException => _inner.InitializationException;
    public IMethodInfo Method => _inner.Method;
    public int Timeout => _inner.Timeout;

    public Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        => _inner.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);

    public void Deserialize(IXunitSerializationInfo info) => _inner.Deserialize(info);
    public void Serialize(IXunitSerializationInfo info) => _inner.Serialize(info);
}

/// <summary>The collection of one test case of <see cref="Class"/>.</summary>
internal sealed class CaseCollection(ITestAssembly assembly, Type testClass, string caseId)
    : TestCollection(assembly, null, $"Test collection for {testClass.FullName}, case {caseId}")
{
    public Type Class { get; } = testClass;
}
