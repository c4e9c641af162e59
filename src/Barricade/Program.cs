// The desktop window arrives with the Raylib backend; until then the game runs only headless.
Console.Error.WriteLine("Barricade: the desktop window is not built yet; run the tests with 'dotnet test'.");
return 2;
