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
    Console.Error.WriteLine($"Barricade: {e.Message}");
    Console.Error.WriteLine("run with --help for the options");
    return 2;
}
catch (WindowException e)
{
    Console.Error.WriteLine($"Barricade: {e.Message}");
    return 1;
}
