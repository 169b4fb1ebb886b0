using Engine.Core.Platform;
using Game.BaseSystem.Android;

namespace GameScript.Simulation.Android;

/// <summary>
/// The Java side on desktop: the asset helper reads the application's asset folder
/// (<see cref="Application.StreamingAssetsPath"/>); activity methods are registered by whoever simulates them.
/// Unknown methods fail as on Java, with a no-such-method error.
/// </summary>
public sealed class SimulatedJavaSide : IJavaSide
{
    private readonly Dictionary<string, Func<string[], string?>> _statics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string[], string?>> _activity = new(StringComparer.Ordinal);

    public SimulatedJavaSide()
    {
        RegisterStatic(AndroidAssetFile.HELPER_CLASS, AndroidAssetFile.READ_METHOD, args => ReadFileFromAssets(Single(args)));
    }

    /// <summary>Makes a fresh simulated side the running host's Java side.</summary>
    public static SimulatedJavaSide Install()
    {
        var side = new SimulatedJavaSide();
        JavaBridge.Side = side;
        return side;
    }

    public void RegisterStatic(string className, string methodName, Func<string[], string?> body) =>
        _statics[className + "." + methodName] = body;

    public void RegisterActivityMethod(string methodName, Func<string[], string?> body) => _activity[methodName] = body;

    public string? CallStatic(string className, string methodName, params string[] args)
    {
        var key = className + "." + methodName;
        return _statics.TryGetValue(key, out var body)
            ? body(args)
            : throw new JavaException("java.lang.NoSuchMethodError: " + key);
    }

    public string? CallActivity(string methodName, params string[] args) =>
        _activity.TryGetValue(methodName, out var body)
            ? body(args)
            : throw new JavaException("java.lang.NoSuchMethodError: activity." + methodName);

    /// <summary>Text of a file below the asset folder; names that would leave the folder are refused.</summary>
    public static string ReadFileFromAssets(string fileName)
    {
        var root = Path.GetFullPath(Application.StreamingAssetsPath);
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(fileName) || !path.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new JavaException("java.io.FileNotFoundException: " + fileName + " (outside the asset folder)");
        }
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JavaException("java.io.FileNotFoundException: " + fileName, e);
        }
    }

    private static string Single(string[] args) =>
        args.Length == 1 ? args[0] : throw new JavaException($"java.lang.IllegalArgumentException: expected 1 argument, got {args.Length}");
}
