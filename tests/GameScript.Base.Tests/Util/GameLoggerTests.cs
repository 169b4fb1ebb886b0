/*
 * Runs each listed GameLogger method under a LogCapture and checks that it writes exactly one
 * entry with the expected level and text.
 */
using Engine.Core.Diagnostics;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Util;

public sealed class GameLoggerTests
{
    /// <summary>
    /// LogBattle is the one row whose text changes, gaining a colour tag; ErrorBattle passes its
    /// text through unchanged.
    /// </summary>
    public static TheoryData<Action<string>, LogLevel, string> Cases => new()
    {
        { GameLogger.Log, LogLevel.Log, "x" },
        { GameLogger.Info, LogLevel.Log, "x" },
        { GameLogger.Warning, LogLevel.Warning, "x" },
        { GameLogger.Error, LogLevel.Error, "x" },
        { GameLogger.ErrorBattle, LogLevel.Error, "x" },
        { GameLogger.LogBattle, LogLevel.Log, "<color=cyan>x</color>" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_operation_writes_one_line_at_its_level(Action<string> write, LogLevel level, string expected)
    {
        using var logs = new LogCapture();

        write("x");

        Assert.Equal([new LogEntry(level, expected)], logs.Entries);
    }
}
