using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace DuskRunner.Bench;

/// <summary>
/// Runs the benchmarks of this project with BenchmarkDotNet (any of its arguments, e.g. <c>--filter *Engine*</c>),
/// or with <c>--quick [name ...]</c> a plain stopwatch pass over every benchmark whose class or method name
/// contains one of the names. The benchmarks here count one operation per frame, so the quick pass reports
/// microseconds and bytes allocated per frame. <c>--soak</c> plays many runs from the title, replays each, and
/// reports the runs that do not end or do not replay (see <see cref="Soak"/>). <c>--leaderboard-store</c> times the leaderboard stores at a million
/// members, <c>--leaderboard-load</c> drives a leaderboard server on loopback, <c>--replay-verification</c> measures
/// replay sizes and the server's check of them, <c>--assess</c> how the behaviour assessment judges the built-in
/// player with and without timing noise, <c>--namespaces</c> prints which of the Game's namespaces uses which
/// and the cycles among them, <c>--outside</c> times the game and a bare window from outside both processes (see
/// those classes).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick") return Quick(args[1..]);
        if (args.Length > 0 && args[0] == "--targets") return Targets.Run();
        if (args.Length > 0 && args[0] == "--frame-rows") return Targets.PrintFrameRows();
        if (args.Length > 0 && args[0] == "--steady-profile") return SteadyProfile.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--raw-window") return RawWindow.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1, layers: args.Length > 2 && args[2] == "--layers");
        if (args.Length > 0 && args[0] == "--outside") return Outside.Run();
        if (args.Length > 0 && args[0] == "--content-hashes") return ContentHashes.Print(eachItem: args.Length > 1 && args[1] == "--each");
        if (args.Length > 0 && args[0] == "--soak") return Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--ghost") return GhostBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--sound-levels") return SoundLevels.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--leaderboard-store") return Leaderboard.StoreBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--leaderboard-load") return Leaderboard.LoadTest.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--namespaces") return NamespaceGraph.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--assess") return AssessmentMeasure.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--replay-verification") return ReplayVerificationBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--replay-reuse") return Leaderboard.ReplayReuseAttack.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int Quick(string[] names)
    {
        int ran = 0;
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsNested) continue;
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                var mark = method.GetCustomAttribute<BenchmarkAttribute>();
                if (mark is null || !Wanted(type, method, names)) continue;
                foreach (var setting in ParameterSets(type))
                {
                    RunOnce(type, method, mark.OperationsPerInvoke, setting);
                    ran++;
                }
            }
        }
        if (ran == 0) Console.Error.WriteLine("no benchmark matches " + string.Join(' ', names));
        return ran == 0 ? 1 : 0;
    }

    private static bool Wanted(Type type, MethodInfo method, string[] names)
    {
        if (names.Length == 0) return true;
        foreach (var n in names)
            if (type.Name.Contains(n, StringComparison.OrdinalIgnoreCase) || method.Name.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Every combination of the values of the class's [Params] properties and fields.</summary>
    private static List<List<(MemberInfo Member, object? Value)>> ParameterSets(Type type)
    {
        var sets = new List<List<(MemberInfo, object?)>> { new() };
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            var values = member.GetCustomAttribute<ParamsAttribute>()?.Values;
            if (values is null) continue;
            var next = new List<List<(MemberInfo, object?)>>();
            foreach (var set in sets)
                foreach (var value in values)
                    next.Add(new List<(MemberInfo, object?)>(set) { (member, value) });
            sets = next;
        }
        return sets;
    }

    private static void RunOnce(Type type, MethodInfo method, int operations, List<(MemberInfo Member, object? Value)> setting)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var (member, value) in setting)
        {
            if (member is PropertyInfo p) p.SetValue(instance, value);
            else if (member is FieldInfo f) f.SetValue(instance, value);
        }
        Invoke<GlobalSetupAttribute>(type, instance);
        try
        {
            var call = method.CreateDelegate<Action>(instance);
            Invoke<IterationSetupAttribute>(type, instance);
            call(); // warm-up: the first pass compiles and settles every list at its working size
            Invoke<IterationCleanupAttribute>(type, instance);
            Invoke<IterationSetupAttribute>(type, instance);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            call();
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Invoke<IterationCleanupAttribute>(type, instance);
            int ops = Math.Max(1, operations);
            string label = setting.Count == 0 ? "" : "(" + string.Join(", ", setting.ConvertAll(s => $"{s.Member.Name}={s.Value}")) + ")";
            Console.WriteLine($"{type.Name}.{method.Name}{label}: {clock.Elapsed.TotalMicroseconds / ops:F2} µs/frame, {(double)bytes / ops:F1} B/frame over {ops} frames");
        }
        finally
        {
            Invoke<GlobalCleanupAttribute>(type, instance);
        }
    }

    private static void Invoke<TAttribute>(Type type, object instance) where TAttribute : Attribute
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.GetCustomAttribute<TAttribute>() is not null) m.Invoke(instance, null);
    }
}
