using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// The one gate in a test process around the game's statics (the scene, the singletons, the console a run writes
/// to): whoever builds or steps a world holds it. The classes of an assembly's default collection hold it while they
/// run (<see cref="GatedTestFramework"/>); tests in a collection of their own, which run beside them and mostly
/// watch the game's own processes, take it only around the part that builds a world in the test process.
/// </summary>
public static class StaticsGate
{
    private static readonly SemaphoreSlim s_gate = new(1, 1);

    /// <summary>Waits for the gate and holds it until the result is disposed of.</summary>
    public static IDisposable Hold()
    {
        s_gate.Wait();
        return new Held();
    }

    internal static Task EnterAsync() => s_gate.WaitAsync();

    internal static void Leave() => s_gate.Release();

    private sealed class Held : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) s_gate.Release();
        }
    }
}

/// <summary>
/// The test framework of an assembly whose default collection builds worlds while named collections run beside it:
/// <c>[assembly: TestFramework("TestSupport.GatedTestFramework", "TestSupport")]</c>. Every class of the default
/// collection (one with no <c>[Collection]</c>) runs holding the <see cref="StaticsGate"/>, its constructor,
/// fixtures and disposal included; a class in a collection of its own takes the gate only where it says so.
/// </summary>
public sealed class GatedTestFramework : XunitTestFramework
{
    public GatedTestFramework(IMessageSink diagnostics) : base(diagnostics)
    {
        // Tests side by side block threads while they wait on the game's processes (exits, screens, the gate), and
        // the lines those processes print are read on the thread pool: with too few threads to start from, a line
        // is read seconds after it was printed, later than the test that waits for it can bear.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider sources, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, sources, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    private sealed class CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancel)
        : XunitTestCollectionRunner(collection, testCases, diagnostics, bus, orderer, aggregator, cancel)
    {
        protected override async Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
        {
            if (@class.Type.GetCustomAttribute<CollectionAttribute>() is not null)
                return await base.RunTestClassAsync(testClass, @class, testCases);
            await StaticsGate.EnterAsync();
            try
            {
                return await base.RunTestClassAsync(testClass, @class, testCases);
            }
            finally
            {
                StaticsGate.Leave();
            }
        }
    }
}
