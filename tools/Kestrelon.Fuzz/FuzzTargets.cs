using System.Text;
using System.Text.Json;
using Kestrelon.Engine;
using Kestrelon.Game;
using NetWork;
using NetWorkPayC;
using SharpFuzz;
using static Kestrelon.Game.TheEnumManager;

namespace Kestrelon.Fuzz;

/// <summary>
/// One reader under fuzzing: its seed inputs and the action that feeds it one input. The action catches
/// the refusals the reader promises (a content error, an unreadable save, a malformed answer); anything
/// else it throws is a crash.
/// </summary>
public sealed record FuzzTarget(string Name, IReadOnlyList<byte[]> Seeds, ReadOnlySpanAction Run);

/// <summary>The readers of outside input: the save file, the content and level files, both servers' answers.</summary>
public static class FuzzTargets
{
    private static readonly string[] ContentFiles = ["towers.json", "enemies.json", "upgrades.json", "shop.json", "gifts.json"];

    private static readonly string[] GameServerApis = [.. ResponseParser.responseParsers.Keys.Order(StringComparer.Ordinal)];

    public static IReadOnlyList<FuzzTarget> All(string contentDir) =>
    [
        new("save", [Utf8(PlayerDataFile.ToXml(Sample()))], Save),
        new("level", [.. Enumerable.Range(1, 3).Select(n => File.ReadAllBytes(LevelLayout.PathOf(contentDir, n)))], Level),
        Content(contentDir),
        new("gameserver", GameServerSeeds(), GameServer),
        new("paycenter", PayCenterSeeds(), PayCenter),
    ];

    private static void Save(ReadOnlySpan<byte> input)
    {
        try
        {
            var record = PlayerDataFile.FromXml(Encoding.UTF8.GetString(input), out _);

            // What was read is written back as the game would on its next save.
            _ = PlayerDataFile.FromXml(PlayerDataFile.ToXml(record), out _);
            FuzzFeedback.Accepted = true;
        }
        catch (PlayerDataUnreadableException)
        {
        }
    }

    private static void Level(ReadOnlySpan<byte> input)
    {
        try
        {
            var layout = LevelLayout.Parse(Encoding.UTF8.GetString(input), LevelLayout.FileNameOf(1), 1);
            _ = LevelValidator.Check(layout);
            _ = LevelLayout.Parse(layout.ToJson(), LevelLayout.FileNameOf(1), 1);
            FuzzFeedback.Accepted = true;
        }
        catch (ContentException)
        {
        }
    }

    /// <summary>The first byte picks the file of the content folder; the rest replaces it for one load.</summary>
    private static FuzzTarget Content(string contentDir)
    {
        var folder = Directory.CreateTempSubdirectory("kestrelon-fuzz-content-").FullName;
        foreach (var file in Directory.GetFiles(contentDir))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        var originals = ContentFiles.Select(f => File.ReadAllBytes(Path.Combine(folder, f))).ToArray();
        var seeds = ContentFiles.Select((_, i) => (byte[])[(byte)i, .. originals[i]]).ToList();
        return new FuzzTarget("content", seeds, input =>
        {
            if (input.IsEmpty)
            {
                return;
            }

            var which = input[0] % ContentFiles.Length;
            var path = Path.Combine(folder, ContentFiles[which]);
            File.WriteAllBytes(path, input[1..].ToArray());
            try
            {
                _ = GameContent.Load(folder);
                FuzzFeedback.Accepted = true;
            }
            catch (ContentException)
            {
            }
            finally
            {
                File.WriteAllBytes(path, originals[which]);
            }
        });
    }

    /// <summary>The first byte picks the API; the rest is the answer body, zipped or not, as the transport reads it.</summary>
    private static void GameServer(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty)
        {
            return;
        }

        var api = GameServerApis[input[0] % GameServerApis.Length];
        var body = Encoding.UTF8.GetString(input[1..]);
        if (!body.Contains('{', StringComparison.Ordinal))
        {
            body = HelperFuncs.ZipDecompress(body);
        }

        if (body.Length > 0 && ResponseParser.ToObjectEx(api, body) is { } response)
        {
            _ = response.ToJson;
            FuzzFeedback.Accepted = response.code != HttpRespCode.SerializeFail;
        }
    }

    private static readonly Func<string, PayCenterResponse>[] PayCenterParsers =
    [
        PayCenterResponse.ToObject<LaunchPaypalResponse>,
        PayCenterResponse.ToObject<LaunchCreditCardResponse>,
        PayCenterResponse.ToObject<QueryOrderResponse>,
        PayCenterResponse.ToObject<GetMerchantResponse>,
        PayCenterResponse.ToObject<LaunchApplePayResponse>,
    ];

    /// <summary>The first byte picks the answer type; the rest is its JSON, read as the deposit screens read it.</summary>
    private static void PayCenter(ReadOnlySpan<byte> input)
    {
        if (input.IsEmpty)
        {
            return;
        }

        try
        {
            var response = PayCenterParsers[input[0] % PayCenterParsers.Length](Encoding.UTF8.GetString(input[1..]));
            if (response is null)
            {
                return;
            }

            _ = response.ErrorString();
            _ = response.ErrorStringToUser;
            _ = response.ToJson;
            FuzzFeedback.Accepted = true;
        }
        catch (JsonException)
        {
        }
    }

    private static List<byte[]> GameServerSeeds()
    {
        var seeds = new List<byte[]>();
        for (var i = 0; i < GameServerApis.Length; i++)
        {
            seeds.Add([(byte)i, .. Utf8("{\"code\":0,\"error\":\"\",\"data\":{\"list\":[{\"id\":1,\"amount\":\"4.99\",\"name\":\"Gems\"}],\"url\":\"https://pay.example/x\",\"order_id\":\"A1\"}}")]);
        }

        seeds.Add([0, .. Utf8(HelperFuncs.ZipCompress("{\"code\":0,\"data\":{}}"))]);
        return seeds;
    }

    private static List<byte[]> PayCenterSeeds() =>
    [
        [0, .. Utf8("{\"status\":\"ok\",\"data\":{\"order_id\":\"P1\",\"url\":\"https://pay.example/p\",\"step\":2},\"error\":{\"error_code\":0,\"error_msg\":\"Request Successfully\"}}")],
        [1, .. Utf8("{\"status\":\"fail\",\"error\":{\"error_code\":5001,\"error_msg\":\"declined\"},\"data\":{\"form\":[{\"name\":\"otp\",\"type\":\"text\"}]}}")],
        [2, .. Utf8("{\"status\":\"ok\",\"data\":{\"order_status\":\"paid\",\"amount\":4.99}}")],
    ];

    private static ThePlayerData Sample()
    {
        var p = new ThePlayerData { userId = 31337, iCurrentLevel = 4, GAME_DIFFICUFT = DIFFICUFT.Hard };
        p.SetStar(0, 3, DIFFICUFT.Normal);
        p.SetStar(1, 2, DIFFICUFT.Normal);
        p.SetStar(0, 1, DIFFICUFT.Hard);
        p.SetActiveOfUpgradeSystem("TowerArcher_MoreDamage", true);
        return p;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
