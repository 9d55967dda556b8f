#if DEBUG
const bool debugBuild = true;
#else
const bool debugBuild = false;
#endif

var command = GameCommandLine.Build(debugBuild, arguments => GameLaunch.Run(arguments, debugBuild));
return command.Parse(args).Invoke();
