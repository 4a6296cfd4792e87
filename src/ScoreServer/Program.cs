using Crestline.ScoreServer;

WebApplication app;
try
{
    app = ScoreServerApp.Build(args);
}
catch (InvalidOperationException e)
{
    // A setting is missing or wrong: say which and stop, rather than serve with a broken configuration.
    Console.Error.WriteLine("Score server not started: " + e.Message);
    return 1;
}
app.Run();
return 0;
