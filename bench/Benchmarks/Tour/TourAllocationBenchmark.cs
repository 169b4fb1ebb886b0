// Managed bytes per steady frame on each screen of the sample tour (goal: 0), with the gen0 collections
// seen meanwhile. The real client runs in this process and walks the tour (samples/Content/Tour); once a
// step's screen has settled, the tour leaves it alone for N frames while the main thread's allocations are
// counted (split by frame phase, to point at the allocating code), then takes its picture and goes on.
//
// Run (needs a display; Xvfb works):
//   xvfb-run -a -s "-screen 0 1280x1200x24" dotnet run -c Release --project bench/Benchmarks -- --tour-alloc [--frames 120]

using Game.Desktop;
using Game.Desktop.Flow;

namespace Benchmarks.Tour;

public static class TourAllocationBenchmark
{
    public const int DEFAULT_FRAMES = 120;

    public static int Run(int frames)
    {
        var folder = Directory.CreateTempSubdirectory("tour-alloc-");
        try
        {
            string[] client = ["--tour", Path.Combine(folder.FullName, "pictures"), "--width", "360", "--height", "640", "--data-dir", Path.Combine(folder.FullName, "data")];
            if (!ClientCommandLine.TryParse(client, out var options, out var flow, out var error))
            {
                throw new InvalidOperationException(error);
            }
            var probe = new AllocationProbe(frames);
            var exit = DesktopRunner.Run(options, new PatchFlowApp(flow) { TourProbe = probe });
            Console.WriteLine($"Main-thread managed allocations over {frames} steady frames per screen (tour exit code {exit}):");
            Console.WriteLine("| Screen | Bytes/frame | Gen0 collections | Allocating phases (bytes/frame) |");
            Console.WriteLine("|---|---:|---:|---|");
            foreach (var r in probe.Results)
            {
                var phases = r.Phases.Count == 0 ? "-" : string.Join(", ", r.Phases.Select(p => $"{p.Phase} {p.BytesPerFrame:F1}"));
                Console.WriteLine($"| {r.Screen} | {r.BytesPerFrame:F1} | {r.Gen0Collections} | {phases} |");
            }
            return exit;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
