using System.Globalization;
using Kestrelon.Engine;
using Kestrelon.Game;
using Kestrelon.PayCenter;
using NetWork;

// The game on its sandbox, headless. It starts, lets the purchase ledger settle what an earlier run left
// open and prints "settled gems=G"; with "buy" it then buys a gem pack by card through the screens in a
// loop, printing each purchase line, until it is killed.
if (args.Length != 2 || args[1] is not ("buy" or "verify"))
{
    Console.Error.WriteLine("usage: Kestrelon.PurchaseCrashChild DATA_DIR buy|verify");
    return 2;
}

Log.Sink = new NullSink();
Application.SetPersistentDataPath(args[0]);
var host = GameHost.CreateHeadless();
var options = SandboxOptions.ForDataFolder(Path.Combine(args[0], "sandbox"));
await using var server = await SandboxHost.StartAsync(options);
FunctionDefine.Apply(new DepositSettings
{
    payCenterUrl = server.PayCenterUrl,
    payCenterAppKey = options.AppKey,
    payCenterAppSecret = options.AppSecret,
    authKey = options.AuthKey,
    messageEncryptKey = options.MessageEncryptKey,
    isPayCenter = true,
});
ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
GameContent.Current = GameContent.Load(Application.ContentPath);
LevelLibrary.Current = LevelLibrary.Load(Application.ContentPath, GameContent.Current.Enemies);
GameScenes.RegisterAll();
GameScenes.CreatePersistentObjects(ThePlatformManager.MODE.Release);
SceneManager.LoadScene(TheEnumManager.SCENE.LevelSelection.ToString());

const float step = 1f / 60f;
var clock = System.Diagnostics.Stopwatch.StartNew();
while (PurchaseLedger.Current is not { Settled: true } && clock.Elapsed.TotalSeconds < 60)
{
    host.Step(step);
    await Task.Delay(1);
}

Console.Out.WriteLine("settled gems=" + TheDataManager.THE_PLAYER_DATA.GEM.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
if (args[1] == "verify")
{
    host.Shutdown();
    return PurchaseLedger.Current is { Settled: true } ? 0 : 1;
}

// Each ledger write is a line ("order launched", "order launched numbered", "order granting", ...), so the
// test can kill right at a step between a launch and its grant.
PurchaseLedger.Current!.Changed += e =>
{
    Console.Out.WriteLine("order " + e.state + (e.state == PurchaseLedger.Launched && e.order_no.Length > 0 ? " numbered" : ""));
    Console.Out.Flush();
};
while (true)
{
    var bot = PurchaseBot.Play(host, 2, "4242424242424242", step);
    Console.Out.WriteLine(bot.Line ?? "purchase: none");
    Console.Out.Flush();
}

internal sealed class NullSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
    }
}
