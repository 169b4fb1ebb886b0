using CommandLineSupport;
using PackTool;

// PackTool: content pipeline commands. Each command lives in its own folder; PackToolCommandLine lists them.
var parse = CommandLines.Parse(PackToolCommandLine.Create(), args);
return CommandLines.Answer(parse, PackToolCommandLine.EXIT_USAGE) ?? parse.Invoke(new System.CommandLine.InvocationConfiguration { EnableDefaultExceptionHandler = false });
