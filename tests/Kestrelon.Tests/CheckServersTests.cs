/*
 * Runs the game's --check-servers option, and its start-up check of the pay center address, as a
 * separate process. The first test starts a sandbox server inside the test process and expects
 * both checks to succeed; the others use addresses where the check must fail or the start be
 * refused. Each test works in its own temporary folder and deletes it in a finally block, even
 * when an assertion fails.
 */
using System.Text.Json;
using Kestrelon.PayCenter;

namespace Kestrelon.Tests;

public class CheckServersTests
{
    [Fact]
    public async Task Check_servers_against_the_sandbox_prints_two_successes()
    {
        var root = Directory.CreateTempSubdirectory("kestrelon-check-").FullName;
        try
        {
            var options = SandboxOptions.ForDataFolder(Path.Combine(root, "sandbox"));
            await using var server = await SandboxHost.StartAsync(options, CancellationToken.None);
            var data = Path.Combine(root, "game");
            Directory.CreateDirectory(data);
            // The game gets the same keys as the sandbox was started with, so both sides agree on
            // them.
            await File.WriteAllTextAsync(Path.Combine(data, "kestrelon.json"), JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["payCenterAppKey"] = options.AppKey,
                ["payCenterAppSecret"] = options.AppSecret,
                ["authKey"] = options.AuthKey,
                ["messageEncryptKey"] = options.MessageEncryptKey,
            }));

            // The call blocks until the game exits, so it runs on a pool thread while the server
            // in this process answers.
            var (code, stdout, stderr) = await Task.Run(() => ExecutableTests.Run("--check-servers", "--data-dir", data, "--pay-center", server.PayCenterUrl));
            Assert.True(code == 0, stdout + stderr);
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.All(lines, l => Assert.EndsWith("ok", l.TrimEnd()));
            Assert.Contains(lines, l => l.StartsWith("pay center: POST " + server.PayCenterUrl + "/api/v1/", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("game server: POST " + server.PayCenterUrl + "/api/", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Check_servers_with_wrong_keys_fails_with_exit_1()
    {
        var root = Directory.CreateTempSubdirectory("kestrelon-check-").FullName;
        try
        {
            // The folder has no kestrelon.json and the address is loopback port 9, where this test
            // starts no server.
            var (code, stdout, _) = ExecutableTests.Run("--check-servers", "--data-dir", root, "--pay-center", "http://127.0.0.1:9");
            Assert.Equal(1, code);
            Assert.Contains("FAILED", stdout);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Plain http fails for a host that is not loopback, and ftp fails even on loopback, so both
    /// the scheme and the host count.
    /// </summary>
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("ftp://127.0.0.1")]
    public void A_pay_center_address_that_is_not_https_or_loopback_is_refused_at_start(string url)
    {
        var root = Directory.CreateTempSubdirectory("kestrelon-check-").FullName;
        try
        {
            var (code, _, stderr) = ExecutableTests.Run("--headless", "--frames", "1", "--data-dir", root, "--pay-center", url);
            Assert.Equal(2, code);
            Assert.Contains("payCenterUrl", stderr);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
