using Barricade;
using Barricade.Engine.Raylib;

try
{
    var options = CommandLine.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    return GameRunner.Run(options);
}
catch (OptionsException e)
{
    // one line: scripts and players read the reason and the way to the options together
    Console.Error.WriteLine($"Barricade: {e.Message} (run with --help for the options)");
    return 2;
}
catch (WindowException e)
{
    Console.Error.WriteLine($"Barricade: {e.Message}");
    return 1;
}
