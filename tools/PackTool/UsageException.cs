namespace PackTool;

/// <summary>A fault in the command line itself (unknown option, missing or bad value): one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
