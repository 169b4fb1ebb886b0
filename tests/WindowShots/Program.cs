using CommandLineSupport;
using WindowShots;

// Screenshots of real windows for the tests; ShotCommandLine lists the scenarios.
return CommandLines.Run(ShotCommandLine.Create(), args, ShotCommandLine.EXIT_USAGE);
