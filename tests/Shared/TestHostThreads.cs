#nullable enable
using System.Runtime.CompilerServices;

namespace Crestline.Tests.Shared;

/// <summary>
/// Gives the test process a thread pool wide enough from the start. Many tests here wait on purpose (a window's
/// next frame, a server's answer, a background worker), and the pool adds threads slowly — about one a second once
/// its minimum is used up — so under a full parallel run, timers and network answers queued behind those waits
/// came seconds late (measured: 5 s) and tests with a deadline failed for no fault of the code under test.
/// </summary>
internal static class TestHostThreads
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
