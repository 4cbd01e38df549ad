using System.Runtime;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Core;

public sealed class CodeWarmupTests
{
    [Fact]
    public void Prepare_CompilesWhatTheTypeRuns_SoCallingItCompilesNothingMore()
    {
        // Nothing of the fixtures ran before; the control type is never prepared.
        CodeWarmup.Prepare([typeof(WarmRoot)]);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = WarmRoot.Run(3);
        long afterWarm = JitInfo.GetCompiledMethodCount(currentThread: true);
        int control = ColdRoot.Run(3);
        long afterCold = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(control, result);
        // Its own code, a helper it calls, the override of a type it constructs and the framework's list made for its
        // struct: all compiled ahead (only the list's static initializer is left for its first use, nothing runs
        // ahead); the same code not prepared is compiled at its first call.
        Assert.True(afterWarm - before <= 1, $"{afterWarm - before} compiled after warming, {afterCold - afterWarm} for the control");
        Assert.True(afterCold - afterWarm >= 3, $"{afterCold - afterWarm} compiled for the control");
    }

    [Fact]
    public void Prepare_SkipsWhatCannotBeCompiledAhead()
    {
        CodeWarmup.Prepare([typeof(List<>), typeof(WarmShape), typeof(IDisposable), typeof(Dictionary<string, WarmPoint>)]);
        Assert.True(CodeWarmup.PreparedCount > 0);
    }

    internal struct WarmPoint(int x) { public int X = x; }

    internal abstract class WarmShape
    {
        public abstract int Size(int n);
        public T Echo<T>(T value) => value;
    }

    internal sealed class WarmSquare : WarmShape
    {
        public override int Size(int n) => n * n + WarmHelper.Twice(n);
    }

    internal static class WarmHelper
    {
        public static int Twice(int n) => n * 2;
    }

    internal static class WarmRoot
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Run(int n)
        {
            WarmShape shape = new WarmSquare();
            var points = new List<WarmPoint> { new(n) };
            return shape.Size(points[0].X) + WarmHelper.Twice(n);
        }
    }

    internal struct ColdPoint(int x) { public int X = x; }

    internal abstract class ColdShape
    {
        public abstract int Size(int n);
    }

    internal sealed class ColdSquare : ColdShape
    {
        public override int Size(int n) => n * n + ColdHelper.Twice(n);
    }

    internal static class ColdHelper
    {
        public static int Twice(int n) => n * 2;
    }

    internal static class ColdRoot
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Run(int n)
        {
            ColdShape shape = new ColdSquare();
            var points = new List<ColdPoint> { new(n) };
            return shape.Size(points[0].X) + ColdHelper.Twice(n);
        }
    }
}
