// Passes the command line on and returns the result as exit code.
return await Tarnholm.Server.ServerApp.RunAsync(args);
