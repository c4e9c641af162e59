using System.Globalization;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Storage;

// usage: Barricade.PrefsWriter loop PATH [COUNT] | once PATH | log PATH COUNT MAXBYTES
// loop: every round writes one whole set (keys k0..k19 and the text "set" all hold the round's
// number) and saves it; "ready" is printed after the first save. once: one value, saved, then exit.
// log: COUNT lines "pressed PID N" and a filler, to a log rotated at MAXBYTES.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Barricade.PrefsWriter loop PATH [COUNT] | once PATH | log PATH COUNT MAXBYTES");
    return 2;
}
if (args[0] == "log")
{
    using var file = new GameLog(filePath: args[1], maxFileBytes: long.Parse(args[3], CultureInfo.InvariantCulture));
    var lines = int.Parse(args[2], CultureInfo.InvariantCulture);
    var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
    for (var n = 0; n < lines; n++)
        file.Write($"pressed {pid} {n.ToString(CultureInfo.InvariantCulture)} {new string('x', 60)}");
    return 0;
}
using var log = new GameLog(console: true);
using var prefs = new PrefsStore(args[1], log);
Console.WriteLine(prefs.OwnsFile ? "owner" : "not owner");
if (args[0] == "once")
{
    prefs.SetInt("sound", 7);
    prefs.Save();
    return 0;
}
var count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : int.MaxValue;
for (var round = 1; round <= count; round++)
{
    for (var k = 0; k < 20; k++)
        prefs.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), round);
    prefs.SetString("set", round.ToString(CultureInfo.InvariantCulture));
    prefs.Save();
    if (round == 1)
        Console.WriteLine("ready");
}
return 0;
