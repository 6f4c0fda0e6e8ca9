/*
 * Checks how deposit settings are put together from a JSON file, environment entries and
 * command-line arguments, and how bad input is refused. Each test calls DepositSettings.Load with
 * its own folder, a Hashtable in place of the process environment and an argument array, so the
 * machine's real settings play no part. Refusals come as DepositSettingsException, and the tests
 * pin the wording that names the field and its source.
 */
using System.Collections;

namespace Kestrelon.Game.Tests.Net;

// Settings are read from a folder and an environment table of the test's own.
[Collection("independent: deposit settings")]
public sealed class DepositSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kestrelon-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void File_then_environment_then_command_line()
    {
        File.WriteAllText(Path.Combine(dir, DepositSettings.FileName),
            "{\"payCenterUrl\":\"https://file.example\",\"authKey\":\"from-file\",\"isPayCenter\":true,\"messageEncryptKey\":\"0123456789abcdef\"}");
        // authKey is in the file and here, so the environment wins; payCenterUrl is in all three
        // places, so the argument wins. isPayCenter and messageEncryptKey are only in the file and
        // come through unchanged.
        var env = new Hashtable { ["Kestrelon__authKey"] = "from-env", ["Kestrelon__payCenterUrl"] = "https://env.example/" };
        var s = DepositSettings.Load(dir, env, ["--pay-center", "http://127.0.0.1:5000"]);
        Assert.Equal(("http://127.0.0.1:5000", "from-env", true, "0123456789abcdef"), (s.payCenterUrl, s.authKey, s.isPayCenter, s.messageEncryptKey));
        Assert.Equal("--pay-center", s.sources["payCenterUrl"]);
    }

    /// <summary>
    /// Key length is counted in UTF-8 bytes: short has 5 and the second value 17. The last row
    /// turns encryption on without supplying a key.
    /// </summary>
    [Theory]
    [InlineData("messageEncryptKey", "short", "messageEncryptKey (from Kestrelon__messageEncryptKey): an AES key must be 16, 24 or 32 bytes in UTF-8, this one is 5")]
    [InlineData("payCenterAppSecret", "0123456789abcdef0", "payCenterAppSecret (from Kestrelon__payCenterAppSecret): an AES key must be 16, 24 or 32 bytes in UTF-8, this one is 17")]
    [InlineData("payCenterUrl", "http://pay.example.com", "payCenterUrl (from Kestrelon__payCenterUrl): plain http is allowed only to a loopback host; use https")]
    [InlineData("isOpenMessageEncrypt", "true", "messageEncryptKey is required while isOpenMessageEncrypt is true")]
    public void Bad_values_stop_the_start_with_a_clear_message(string field, string value, string message)
    {
        var env = new Hashtable { ["Kestrelon__" + field] = value };
        var e = Assert.Throws<DepositSettingsException>(() => DepositSettings.Load(dir, env, []));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // Apart from the address, the message must not echo the configured value. The field name
        // is removed first so it cannot cause a false match. The word true belongs to the expected
        // message, so that row searches for a NUL character instead.
        if (field != "payCenterUrl")
            Assert.DoesNotContain(value == "true" ? "\u0000" : value, e.Message.Replace(field, "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void Broken_file_names_the_file()
    {
        var path = Path.Combine(dir, DepositSettings.FileName);
        File.WriteAllText(path, "{ not json");
        var e = Assert.Throws<DepositSettingsException>(() => DepositSettings.Load(dir, new Hashtable(), []));
        Assert.StartsWith(path + ": not valid JSON", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_configured_is_valid_and_empty()
    {
        var s = DepositSettings.Load(dir, new Hashtable(), []);
        Assert.Equal("", s.payCenterUrl);
        Assert.False(s.isOpenMessageEncrypt);
    }
}
