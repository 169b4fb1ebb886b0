/*
 * Supplies the window classes that WindowBenchmarks opens: thirty sealed types gathered in Types,
 * and BenchCycled, which stays out of that array. All of them derive from BenchWindow, whose only
 * working override adds one to a counter, so timings taken over them show the cost of the calls
 * rather than of the windows. Apart from their names, the classes differ only in the first
 * argument of their Window attribute.
 */
using Game.BaseSystem;

namespace Benchmarks.Window;

/// <summary>Thirty distinct window classes (the stack holds one instance per class) and one that is opened and closed.</summary>
public static class BenchWindows
{
    /// <summary>
    /// WindowBenchmarks.Setup indexes this array from 0 to 29, so a shorter one would throw there
    /// and entries past the thirtieth would not be opened. Each entry must be a different type,
    /// because Setup finds the opened window again by the type's full name. The attribute's first
    /// argument is 100 at indices 0 to 9, 15000 at 10 to 19 and 20000 at 20 to 29.
    /// </summary>
    public static readonly Type[] Types =
    [
        typeof(W00), typeof(W01), typeof(W02), typeof(W03), typeof(W04), typeof(W05), typeof(W06), typeof(W07), typeof(W08), typeof(W09),
        typeof(W10), typeof(W11), typeof(W12), typeof(W13), typeof(W14), typeof(W15), typeof(W16), typeof(W17), typeof(W18), typeof(W19),
        typeof(W20), typeof(W21), typeof(W22), typeof(W23), typeof(W24), typeof(W25), typeof(W26), typeof(W27), typeof(W28), typeof(W29),
    ];

    /// <summary>
    /// Leaves create, refresh and destroy empty so that opening and closing measures the window
    /// manager's own work; anything added here is paid by all the benchmark windows.
    /// </summary>
    public abstract class BenchWindow : UIWindow
    {
        public int Updates;

        public override void OnCreate()
        {
        }

        public override void OnRefresh()
        {
        }

        /// <summary>
        /// The write to a field gives the virtual call a real effect, yet it allocates nothing and
        /// so leaves the memory figures alone.
        /// </summary>
        public override void OnUpdate() => Updates++;

        public override void OnDestroy()
        {
        }
    }

    [Window(100, false, false, true, false, false)] public sealed class W00 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W01 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W02 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W03 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W04 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W05 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W06 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W07 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W08 : BenchWindow;
    [Window(100, false, false, true, false, false)] public sealed class W09 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W10 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W11 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W12 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W13 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W14 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W15 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W16 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W17 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W18 : BenchWindow;
    [Window(15000, false, false, true, false, false)] public sealed class W19 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W20 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W21 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W22 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W23 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W24 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W25 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W26 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W27 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W28 : BenchWindow;
    [Window(20000, false, false, true, false, false)] public sealed class W29 : BenchWindow;
}

/// <summary>
/// Kept out of Types so that opening and closing it leaves the thirty listed windows open. It is a
/// top-level class, so its full name has no "BenchWindows+" part, unlike those of W00 to W29.
/// </summary>
[Window(100, false, false, true, false, false)]
public sealed class BenchCycled : BenchWindows.BenchWindow;
