// Hands the command line to RawWindow.Run and returns its exit code.
return Benchmarks.Startup.RawWindow.Run(args);
