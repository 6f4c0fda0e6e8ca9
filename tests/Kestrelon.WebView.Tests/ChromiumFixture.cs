using Kestrelon.PayCenter.Tests.Interop;
using Kestrelon.WebView;

namespace Kestrelon.WebView.Tests;

/// <summary>
/// One Chromium and one sandbox for every test: the game talks to the sandbox through a recording relay
/// (so a test can read what was sent), and the relay's address is the configured pay center.
/// </summary>
public sealed class ChromiumFixture : IAsyncLifetime
{
    public ChromiumBrowser Browser { get; private set; } = null!;

    public Kestrelon.PayCenter.SandboxServer Server { get; private set; } = null!;

    public Kestrelon.PayCenter.SandboxOptions Options { get; private set; } = null!;

    internal LosingProxy Relay { get; private set; } = null!;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "kestrelon-webview-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The configured pay center: the relay on 127.0.0.1.</summary>
    public string PayCenterUrl => Relay.Url;

    /// <summary>The sandbox itself, on another port: another origin than the configured one.</summary>
    public string DirectUrl => Server.PayCenterUrl;

    public async Task InitializeAsync()
    {
        var path = ChromiumLocator.Find(Environment.GetEnvironmentVariable("KESTRELON_CHROMIUM"), out var why)
            ?? throw new InvalidOperationException("the web-view tests need Chromium: " + why + " (install the distribution's chromium package)");
        Browser = new ChromiumBrowser(path);
        Options = Kestrelon.PayCenter.SandboxOptions.ForDataFolder(Folder);
        Server = await Kestrelon.PayCenter.SandboxHost.StartAsync(Options);
        Relay = new LosingProxy(Server.PayCenterUrl, lose: 0);
    }

    /// <summary>Everything sent through the relay so far, as text (tests tell their own orders apart by number).</summary>
    public string SentText()
    {
        var all = new System.Text.StringBuilder();
        foreach (var part in Relay.Sent)
        {
            lock (part)
            {
                all.Append(part);
            }
        }

        return all.ToString();
    }

    public async Task DisposeAsync()
    {
        Browser.Dispose();
        Relay.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

// Every test shares the browser and the engine's process-wide state, so all of them are this one collection.
[CollectionDefinition("chromium")]
public sealed class ChromiumCollection : ICollectionFixture<ChromiumFixture>
{
}
