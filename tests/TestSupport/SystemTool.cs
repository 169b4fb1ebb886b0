using Xunit;

namespace TestSupport;

/// <summary>
/// Tests that need a system tool (Xvfb, nginx, a CJK font) skip when it is missing, naming the
/// Debian package; under GAME_REQUIRE_SYSTEM_TESTS=1 (set by .ci/run) a missing tool fails instead.
/// </summary>
public static class SystemTool
{
    public static bool Required => Environment.GetEnvironmentVariable("GAME_REQUIRE_SYSTEM_TESTS") == "1";

    /// <summary>Full path of an executable on PATH, or null.</summary>
    public static string? Find(string executable)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
            {
                continue;
            }
            var candidate = Path.Combine(dir, executable);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        foreach (var dir in new[] { "/usr/sbin", "/sbin", "/usr/bin" })
        {
            var candidate = Path.Combine(dir, executable);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Returns the tool's path, or skips (fails when required) naming the package to install.</summary>
    public static string Require(string executable, string debianPackage)
    {
        var path = Find(executable);
        if (path != null)
        {
            return path;
        }
        var message = $"'{executable}' not found; install the Debian package '{debianPackage}'.";
        if (Required)
        {
            throw new InvalidOperationException(message + " (GAME_REQUIRE_SYSTEM_TESTS=1)");
        }
        Skip.If(true, message);
        return "";
    }

    /// <summary>Skips (or fails when required) unless <paramref name="available"/>.</summary>
    public static void RequireThat(bool available, string message)
    {
        if (available)
        {
            return;
        }
        if (Required)
        {
            throw new InvalidOperationException(message + " (GAME_REQUIRE_SYSTEM_TESTS=1)");
        }
        Skip.If(true, message);
    }
}
