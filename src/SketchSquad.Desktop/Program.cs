// The window arrives with a later step; until then the executable only says so.
Console.Error.WriteLine("sketchsquad: the game window is not built yet.");
return 1;
