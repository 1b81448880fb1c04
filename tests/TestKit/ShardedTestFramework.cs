/*
 * Limits an xUnit run to one process's share of the tests. The constructor reads the share once
 * from the environment; the discoverer and the executor are both created with it. Discovery lets
 * xUnit find a whole class into a private bus, then forwards the picked cases to the real one.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestKit;

/// <summary>
/// xUnit's own framework, discovering only this process's share of the tests (<see cref="TestShard"/>, from the
/// environment variable <see cref="TestShard.Variable"/>; unset, every test). A test assembly opts in with
/// <c>[assembly: TestFramework("TestKit.ShardedTestFramework", "TestKit")]</c>, and its project's
/// <c>TestShards</c> property has <c>dotnet test</c> start that many processes (tests/Sharding.targets).
/// </summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    private readonly TestShard _shard;

    public ShardedTestFramework(IMessageSink messageSink) : base(messageSink)
    {
        // A malformed value does not stop the run: Parse returns the whole and a reason, which
        // goes to standard error as well as to the diagnostic sink, since runners may hide
        // diagnostics.
        _shard = TestShard.Parse(Environment.GetEnvironmentVariable(TestShard.Variable), out string? problem);
        if (problem == null) return;
        Console.Error.WriteLine(problem);
        messageSink.OnMessage(new DiagnosticMessage(problem));
    }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new ShareDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink, _shard);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ShareExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink, _shard);

    private sealed class ShareExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics, TestShard shard)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        /// <summary>
        /// An executor asked to run everything discovers for itself, so without this override such
        /// a run would ignore the share.
        /// </summary>
        protected override ITestFrameworkDiscoverer CreateDiscoverer() => new ShareDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink, shard);
    }

    private sealed class ShareDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceInformation, IMessageSink diagnostics, TestShard shard)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceInformation, diagnostics)
    {
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            if (shard.Count == 1) return base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
            // Pick sorts by id and deals by position, so it needs the class's full list before
            // anything is forwarded. With a start of 1 and 3 shares, the first id goes to share 2,
            // the next to share 3.
            using var found = new FoundTests();
            base.FindTestsForType(testClass, includeSourceInformation, found, discoveryOptions);
            // False from the bus means stop, and is passed up so that discovery ends.
            foreach (var message in shard.Pick(testClass.Class.Name, found.Messages, m => m.TestCase.UniqueID))
                if (!messageBus.QueueMessage(message)) return false;
            return true;
        }
    }

    /// <summary>Holds a class's discovered tests back until its share is picked.</summary>
    private sealed class FoundTests : IMessageBus
    {
        public List<ITestCaseDiscoveryMessage> Messages { get; } = [];

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseDiscoveryMessage found) Messages.Add(found);
            return true;
        }

        public void Dispose() { }
    }
}
