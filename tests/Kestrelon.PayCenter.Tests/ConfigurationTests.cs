/*
 * Checks how the sandbox gets its settings: from configuration, from a data folder that keeps its
 * own keys, and from the command line of the standalone service. The validation tests start from
 * one complete set of settings, spoil a single entry and expect an exception that names it. The
 * host name tests call a pure function on listening addresses, while two tests start real services
 * to prove that the settings take effect and that a database serves one service at a time.
 */
using Microsoft.Extensions.Configuration;

namespace Kestrelon.PayCenter.Tests;

public class ConfigurationTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test can remove or overwrite an entry without
    /// affecting another. The two key strings are 32 and 16 characters long, both valid AES key
    /// lengths.
    /// </summary>
    private static Dictionary<string, string?> Settings() => new()
    {
        ["PayCenter:AppKey"] = "k",
        ["PayCenter:AppSecret"] = new string('s', 32),
        ["GameServer:AuthKey"] = "a",
        ["GameServer:MessageEncryptKey"] = new string('m', 16),
        ["Storage:Database"] = "/tmp/x.db",
    };

    /// <summary>
    /// One setting is removed at a time while the rest stay valid, so the error can only be about
    /// that one. The message must hold the full configuration path, which tells an operator what to
    /// set.
    /// </summary>
    [Theory]
    [InlineData("PayCenter:AppKey")]
    [InlineData("PayCenter:AppSecret")]
    [InlineData("GameServer:AuthKey")]
    [InlineData("GameServer:MessageEncryptKey")]
    [InlineData("Storage:Database")]
    public void A_missing_setting_is_named(string setting)
    {
        var settings = Settings();
        settings.Remove(setting);
        var config = new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        var error = Assert.Throws<SandboxConfigurationException>(() => SandboxOptions.FromConfiguration(config));
        Assert.Contains(setting, error.Message);
    }

    [Fact]
    public void A_secret_that_is_no_aes_key_is_refused_without_showing_it()
    {
        var settings = Settings();
        // Twelve characters, whereas an AES key is 16, 24 or 32 bytes.
        settings["PayCenter:AppSecret"] = "short-secret";
        var config = new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        var error = Assert.Throws<SandboxConfigurationException>(() => SandboxOptions.FromConfiguration(config));
        Assert.Contains("PayCenter:AppSecret", error.Message);
        // Startup errors tend to end up in logs, so the message names the setting but must not
        // repeat its value.
        Assert.DoesNotContain("short-secret", error.Message);
    }

    /// <summary>
    /// The first three cases have a good id and a bad price: a third decimal, zero, and a positive
    /// amount far below one cent. The last two pair the good price 4.99 with an id that is negative
    /// or not a number. The message has to include the id, as in GameServer:Prices:-1.
    /// </summary>
    [Theory]
    [InlineData("1", "4.999")]
    [InlineData("1", "0")]
    [InlineData("1", "1e-28")]
    [InlineData("-1", "4.99")]
    [InlineData("one", "4.99")]
    public void A_game_server_price_that_is_not_dollars_and_cents_is_named(string id, string price)
    {
        var settings = Settings();
        settings["GameServer:Prices:" + id] = price;
        var config = new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        var error = Assert.Throws<SandboxConfigurationException>(() => SandboxOptions.FromConfiguration(config));
        Assert.Contains("GameServer:Prices:" + id, error.Message);
    }

    /// <summary>
    /// A null alsoNamed means that the named host must be the only one. Loopback addresses also
    /// bring in localhost, and an IPv6 host keeps its brackets. The last case holds two addresses
    /// split by a semicolon, and its localhost entry brings in 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "127.0.0.1", "localhost")]
    [InlineData("http://[::1]:5080", "[::1]", "localhost")]
    [InlineData("https://pay.example.com:8443", "pay.example.com", null)]
    [InlineData("http://10.1.2.3:80;http://localhost:81", "10.1.2.3", "127.0.0.1")]
    public void The_allowed_host_names_are_those_of_the_listening_addresses(string urls, string named, string? alsoNamed)
    {
        var names = PayCenterApp.HostNames(urls);
        Assert.Contains(named, names);
        if (alsoNamed is null)
        {
            Assert.Equal([named], names);
        }
        else
        {
            Assert.Contains(alsoNamed, names);
        }

        Assert.DoesNotContain("*", names);
    }

    [Fact]
    public void A_wildcard_address_allows_this_machine_names_and_no_other()
    {
        var names = PayCenterApp.HostNames("http://0.0.0.0:5080");
        Assert.Contains(Environment.MachineName, names);
        Assert.Contains("127.0.0.1", names);
        Assert.DoesNotContain("*", names);
    }

    [Fact]
    public async Task The_standalone_service_reads_its_settings_from_the_command_line()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-tests", Guid.NewGuid().ToString("N"));
        var keys = SandboxKeys.Generate();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync and is read from app.Urls then.
        var app = PayCenterApp.BuildStandalone([
            "--urls", "http://127.0.0.1:0",
            "--PayCenter:AppKey=" + keys.AppKey, "--PayCenter:AppSecret=" + keys.AppSecret,
            "--GameServer:AuthKey=" + keys.AuthKey, "--GameServer:MessageEncryptKey=" + keys.MessageEncryptKey,
            "--Storage:Database=" + Path.Combine(folder, "pc.db"),
            "--Logging:LogLevel:Default=Warning",
        ]);
        await app.StartAsync();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            // No order has this number. Getting "order not found" shows that a call made with the
            // generated keys reached the order lookup.
            var call = new PayCenterCall("client/orders/query", keys.AppKey, keys.AppSecret).Add("order_no", "PC404");
            var answer = WireClient.Parse(await (await http.SendAsync(call.Get())).Content.ReadAsStringAsync());
            Assert.Equal("order not found", (string)answer["error"]!["error_msg"]!);
            Assert.True(File.Exists(Path.Combine(folder, "pc.db")));
        }
        finally
        {
            // The service is stopped and disposed before the folder is deleted, because its
            // database file lies inside and Windows refuses to delete a file that is open.
            await app.StopAsync();
            await app.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_second_service_on_the_same_database_is_refused_at_start_naming_the_setting()
    {
        await using var first = await TestSandbox.StartAsync();
        var error = await Assert.ThrowsAsync<SandboxConfigurationException>(() => SandboxHost.StartAsync(first.Options()));
        Assert.Contains("Storage:Database", error.Message);
        Assert.Contains("another process holds the database", error.Message);
        // The refused start must leave the running service working.
        Assert.Equal("ok", await first.Http.GetStringAsync("/healthz"));
    }

    /// <summary>
    /// The second call must return the keys of the first. New keys on each start would lock out
    /// clients set up with the old ones.
    /// </summary>
    [Fact]
    public void Keys_for_a_data_folder_are_generated_once_and_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var first = SandboxOptions.ForDataFolder(folder);
            var second = SandboxOptions.ForDataFolder(folder);
            Assert.Equal(first.AppSecret, second.AppSecret);
            Assert.Equal(first.AuthKey, second.AuthKey);
            Assert.Equal(Path.Combine(folder, "paycenter.db"), second.DatabasePath);
            // The key file may be read and written by its owner only. GetUnixFileMode is not
            // supported on Windows, hence the guard.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, SandboxOptions.KeyFileName)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
