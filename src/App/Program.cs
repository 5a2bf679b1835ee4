// Passes the command line to AppMain.Run, whose result becomes the process exit code.
return BoxedBuilds.App.AppMain.Run(args);
