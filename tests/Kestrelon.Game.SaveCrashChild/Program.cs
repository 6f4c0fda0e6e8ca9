using Kestrelon.Engine;
using Kestrelon.Game;

// Saves a full record in a loop until killed. Prints "ready" once the first save is complete,
// then one line per save started, so the parent can pick a random moment to kill it.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kestrelon.Game.SaveCrashChild DATA_DIR");
    return 2;
}

Log.Sink = new NullSink();
var file = new PlayerDataFile(args[0]);
var start = file.Load()?.iPlayerScore ?? 0;
var data = new ThePlayerData { userId = 12345 };
for (var i = 0; i < 20; i++)
{
    data.LIST_STAR_NORMAL.Add(3);
    data.LIST_STAR_HARD.Add(2);
    data.LIST_STAR_NIGHTMATE.Add(1);
}

foreach (var upgrade in Enum.GetNames<TheEnumManager.UPGRADE>())
{
    data.SetActiveOfUpgradeSystem(upgrade, true);
}

data.iPlayerScore = start + 1;
file.Save(data);
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var n = start + 2; ; n++)
{
    data.iPlayerScore = n;
    Console.Out.WriteLine(n);
    Console.Out.Flush();
    file.Save(data);
}

internal sealed class NullSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
    }
}
