using SketchSquad.Desktop.Demo;

return DemoRunner.Run(args);
