/*
 * Turns the command-line arguments into one options object that Main reads to choose the kind of
 * run. Parse walks the arguments once from left to right, filling the object and taking a value
 * from the next argument where an option needs one. When all are read, it checks the combinations,
 * so the order in which options are typed doesn't matter to those checks. The first fault ends the
 * parse with null and a message, which Main prints before returning 2. Window settings go into the
 * nested Window object and deposit arguments into a list that the settings loader receives.
 */
using System.Globalization;

namespace Kestrelon;

/// <summary>The executable's options. A wrong option or value is one line on standard error and exit code 2.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Main prints this for --help and returns 0. The text is not derived from the switch in Parse,
    /// so an option added there has to be added here by hand. The indentation of the closing quotes
    /// is stripped from each line, and a text line indented less than those quotes does not
    /// compile.
    /// </summary>
    public const string Usage = """
        usage: Kestrelon [options]

          --help             show this text and exit
          --headless         run without a window, as fast as the machine allows, with a fixed 1/60 s step
          --frames N         quit the ordinary way (saving) after N frames
          --scene NAME       start on that scene (Menu, LevelSelection, Upgrade, Gameplay, EndGame, Encyclopedia)
          --data-dir DIR     keep the save file and settings in DIR (created when missing)
          --content DIR      read the designers' data (towers, enemies, levels, ...) from DIR
          --seed S           seed the random generator, for replays
          --level N          open level N (1 to the number of levels); with --headless, play it with a
                             tap on every call-wave mark, print one result line and exit
          --mode M           play the level in mode Normal, Hard or Nightmate (default Normal)
          --bot              with --level: a scripted player builds, upgrades and uses skills through
                             taps, plays the level to its end and prints the result line
          --campaign         with --bot: start on the menu and play the campaign through the screens
                             taps (every level in Normal, then Hard and Nightmate where open), print each
                             result line and a last "campaign:" line; exit 0 when every Normal level was won
          --no-upgrades      with --campaign: the bot leaves the upgrade tree alone (it still takes gifts and
                             buys power-ups)
          --test-mode        run the build in test mode (every level open, nothing recorded on a win)
          --screenshot FILE  render the frames in the window, write a PNG of the last one (FILE must end
                             in .png) and exit; not with --headless, which draws nothing
                             (600 frames with a fixed 1/60 s step unless --frames says otherwise)
          --size WxH         window size in pixels (default 1280x720, at least 640x360)
          --resize-at N:WxH  resize the window to WxH after frame N (to try layouts on a change of shape)
          --pay-center URL   use the pay center and game server at URL (https://, or http:// on loopback)
          --purchase ID      with --bot: buy the shop product ID (a gem pack or a cash tower) from the level
                             map through the shop, the deposit panel and the card form, print one line
                             "purchase: product=... route=... status=... gems=A->B towers=T" and exit 0
                             when the outcome is what the sandbox's test-card table promises
          --paypal           with --purchase: pay by PayPal
          --card NUMBER      with --purchase: pay by this card (typed into the card form)
          --chromium PATH    show payment pages in the game with this Chromium (default: the chromiumPath
                             setting, then the usual install paths)
          --dev-webview      open payment pages in the system browser with the developer commit panel
          --startup-trace    print "startup: STEP MS" as each start-up step ends, up to the first frame
          --check-servers    send one signed request to the pay center and one to the game server, print
                             what they answered, exit 0 when both succeeded and 1 otherwise

        Deposit settings (payCenterUrl, payCenterAppKey, payCenterAppSecret, authKey, messageEncryptKey,
        isOpenMessageEncrypt, isPayCenter, buildCode, serverEmail, chromiumPath) are read from kestrelon.json in the data
        folder, then from the environment variables Kestrelon__<name>, then from --pay-center.
        """;

    /// <summary>
    /// Parsing goes on after --help, so "--help --bogus" still ends with the unknown-option message
    /// and exit code 2 instead of the usage text.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// Makes Main prepare on its own thread and step the game in a loop; without it, preparation
    /// runs on a worker while the window opens.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Null when not given; the plain headless loop then runs until the game asks to quit. That
    /// loop is the last choice in the headless run, so with --purchase, --campaign or --level this
    /// count does not end it.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Any non-empty text is accepted here; the name is not compared with the list in the usage
    /// text.
    /// </summary>
    public string? Scene { get; private set; }

    public string? DataDir { get; private set; }

    public string? Content { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>
    /// Parse checks only that the number is at least 1. It has no level count to compare with,
    /// because the content is read after parsing.
    /// </summary>
    public int? Level { get; private set; }

    /// <summary>
    /// Null when not given; a headless level run then plays Normal.
    /// </summary>
    public Kestrelon.Game.TheEnumManager.DIFFICUFT? Mode { get; private set; }

    public bool TestMode { get; private set; }

    public bool Bot { get; private set; }

    /// <summary>
    /// Needs Bot, and excludes Level, Scene, TestMode and Purchase; the checks after the loop
    /// enforce this.
    /// </summary>
    public bool Campaign { get; private set; }

    public bool NoUpgrades { get; private set; }

    /// <summary>The product index the purchase bot buys (--purchase).</summary>
    public int? Purchase { get; private set; }

    /// <summary>
    /// Only the checks in Parse use this. The purchase bot is handed Card alone, so a null Card is
    /// what tells it that no card was given; the rule of exactly one payment way keeps the two in
    /// agreement.
    /// </summary>
    public bool Paypal { get; private set; }

    /// <summary>The card number the purchase bot types (--card).</summary>
    public string? Card { get; private set; }

    /// <summary>
    /// Main runs the server check as soon as the deposit settings are read, before the data folder
    /// is locked or any content is loaded.
    /// </summary>
    public bool CheckServers { get; private set; }

    /// <summary>The window's options (--size, --screenshot, --resize-at, --frames), read in the same pass as the rest.</summary>
    public Kestrelon.Desktop.DesktopOptions Window { get; } = new();

    public string? PayCenter { get; private set; }

    /// <summary>
    /// Wins over the chromiumPath setting, and an unusable path given here stops the start instead
    /// of falling back to the system browser.
    /// </summary>
    public string? Chromium { get; private set; }

    /// <summary>
    /// Tested before any Chromium path is looked at, so it wins when --chromium is given too.
    /// </summary>
    public bool DevWebView { get; private set; }

    /// <summary>Print each start-up step with the milliseconds since the program began (--startup-trace).</summary>
    public bool StartupTrace { get; private set; }

    /// <summary>The arguments the deposit settings read (--pay-center).</summary>
    public List<string> DepositArgs { get; } = [];

    /// <summary>Parses the arguments; on a fault returns null and the one-line message.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the value is not read again as an option. With "--frames 600 --bot", i goes from
            // 0 to 1 here and the loop then steps to 2. The value may be anything: "--scene
            // --headless" makes "--headless" the scene name. Call it once per option, as a second
            // call would consume a further argument.
            string? Value()
            {
                // The option was the last argument. Null makes the number, text and mode checks
                // below fail, so each caller reports the missing value itself.
                if (i + 1 >= args.Length)
                {
                    return null;
                }

                return args[++i];
            }

            // Matching is exact and case-sensitive, and a value must be its own argument:
            // "--scene=Menu" falls through to the unknown-option case. A repeated option
            // overwrites its earlier value.
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--test-mode":
                    o.TestMode = true;
                    break;
                case "--bot":
                    o.Bot = true;
                    break;
                case "--campaign":
                    o.Campaign = true;
                    break;
                case "--no-upgrades":
                    o.NoUpgrades = true;
                    break;
                case "--check-servers":
                    o.CheckServers = true;
                    break;
                case "--paypal":
                    o.Paypal = true;
                    break;
                case "--purchase":
                    {
                        var v = Value();
                        // NumberStyles.None allows digits only, so "-1", "+1" and " 1" are
                        // refused, as are a null value and a number above 2147483647. Zero passes,
                        // because whether the shop has the product is not checked here.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        {
                            error = $"--purchase: expected a product id of the shop, got '{v ?? "nothing"}'";
                            return null;
                        }

                        o.Purchase = n;
                        break;
                    }

                case "--card":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--card: expected a card number";
                            return null;
                        }

                        o.Card = v;
                        break;
                    }

                case "--screenshot" or "--size" or "--resize-at":
                    {
                        var v = Value();
                        // One check serves all three options, and the message starts with
                        // whichever was typed. An empty argument, as an unset shell variable in
                        // quotes gives, counts as missing.
                        if (string.IsNullOrEmpty(v))
                        {
                            error = a + ": expected a value";
                            return null;
                        }

                        // The picture's name is checked with the other options below, where --headless is known.
                        if (a == "--screenshot")
                        {
                            o.Window.ScreenshotPath = v;
                        }
                        else if (!o.Window.TrySet(a, v, out error))
                        {
                            return null;
                        }

                        break;
                    }

                case "--pay-center":
                    {
                        var v = Value();
                        if (string.IsNullOrEmpty(v))
                        {
                            error = "--pay-center: expected a URL";
                            return null;
                        }

                        o.PayCenter = v;
                        // Handed on as an option and value pair, the form in which the settings
                        // loader gets its arguments. Repeating the option appends another pair,
                        // while PayCenter keeps only the last URL.
                        o.DepositArgs.AddRange(["--pay-center", v]);
                        break;
                    }

                case "--frames":
                    {
                        var v = Value();
                        // The sign is already refused by the number style, so the second test is
                        // there for "0", which parses but would mean a run of no frames.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        {
                            error = $"--frames: expected a positive whole number, got '{v ?? "nothing"}'";
                            return null;
                        }

                        o.Frames = n;
                        // The count is kept twice: the headless loop reads Frames, while a
                        // windowed run gets only the Window object.
                        o.Window.Frames = n;
                        break;
                    }

                case "--level":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        {
                            error = $"--level: expected a level number from 1, got '{v ?? "nothing"}'";
                            return null;
                        }

                        o.Level = n;
                        break;
                    }

                case "--mode":
                    {
                        var v = Value();
                        // The names are tested before Enum.Parse because that method also accepts
                        // numbers such as "1" and throws on unknown names. The test is
                        // case-sensitive, so "hard" is refused.
                        if (v is not ("Normal" or "Hard" or "Nightmate"))
                        {
                            error = $"--mode: expected Normal, Hard or Nightmate, got '{v ?? "nothing"}'";
                            return null;
                        }

                        o.Mode = Enum.Parse<Kestrelon.Game.TheEnumManager.DIFFICUFT>(v);
                        break;
                    }

                case "--seed":
                    {
                        var v = Value();
                        // Unlike the other numbers, a seed may carry a sign: "-5" and "0" are both
                        // valid.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                        {
                            error = $"--seed: expected a whole number, got '{v ?? "nothing"}'";
                            return null;
                        }

                        o.Seed = n;
                        break;
                    }

                case "--scene":
                    {
                        var v = Value();
                        if (string.IsNullOrEmpty(v))
                        {
                            error = "--scene: expected a scene name";
                            return null;
                        }

                        o.Scene = v;
                        break;
                    }

                case "--chromium":
                    {
                        var v = Value();
                        if (string.IsNullOrEmpty(v))
                        {
                            error = "--chromium: expected the path of a Chromium executable";
                            return null;
                        }

                        o.Chromium = v;
                        break;
                    }

                case "--dev-webview":
                    o.DevWebView = true;
                    break;

                case "--startup-trace":
                    o.StartupTrace = true;
                    break;

                case "--data-dir" or "--content":
                    {
                        var v = Value();
                        if (string.IsNullOrEmpty(v))
                        {
                            error = a + ": expected a folder";
                            return null;
                        }

                        if (a == "--content")
                        {
                            o.Content = v;
                        }
                        else
                        {
                            o.DataDir = v;
                        }

                        break;
                    }

                // Also reached by a stray value: in "--bot 5" the "5" is reported as an unknown
                // option, since --bot takes none.
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }

        if (o.NoUpgrades && !o.Campaign)
        {
            error = "--no-upgrades: only the campaign buys upgrades, add --campaign --bot";
            return null;
        }

        // The equality is true when both payment ways are given or neither is, so exactly one must
        // be present. With --paypal and --card it compares true with true, with neither false with
        // false, and both are refused.
        if (o.Purchase is not null && (!o.Bot || o.Paypal == (o.Card is not null)))
        {
            error = "--purchase: the bot buys it, add --bot and either --paypal or --card NUMBER";
            return null;
        }

        // The reverse of the check above: a payment way without a purchase would otherwise be
        // silently ignored.
        if ((o.Paypal || o.Card is not null) && o.Purchase is null)
        {
            error = "--paypal and --card go with --purchase PRODUCT";
            return null;
        }

        if (o.Purchase is not null && (o.Level is not null || o.Campaign))
        {
            error = "--purchase: starts on the level map, so it takes no --level or --campaign";
            return null;
        }

        if (o.Campaign && !o.Bot)
        {
            error = "--campaign: the campaign is played by the bot, add --bot";
            return null;
        }

        if (o.Campaign && (o.Level is not null || o.Scene is not null))
        {
            error = "--campaign: starts on the menu, so it takes no --level or --scene";
            return null;
        }

        if (o.Campaign && o.TestMode)
        {
            error = "--campaign: test mode records no result, so the campaign could not move on; leave out --test-mode";
            return null;
        }

        if (o.Window.ScreenshotPath is { } shot)
        {
            if (o.Headless)
            {
                error = "--screenshot draws the window, which --headless does not open: leave one of them out";
                return null;
            }

            // Case is ignored, so "SHOT.PNG" passes.
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                error = $"--screenshot: the picture is written as PNG, so its name must end in .png, got '{shot}'";
                return null;
            }
        }

        // These two steps come last, when the loop has given Bot, the picture's path and the frame
        // count their final values; inside the loop they would depend on the order of the
        // arguments.
        o.Window.ScriptedInput = o.Bot;
        o.Window.EndScreenshotOptions();
        return o;
    }
}
