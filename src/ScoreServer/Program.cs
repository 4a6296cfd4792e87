using Crestline.ScoreServer;

ScoreServerApp.Build(args).Run();
