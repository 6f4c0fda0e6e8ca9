using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter;

/// <summary>
/// Starts the sandbox inside another process (the game, the tests, the benchmark) on 127.0.0.1,
/// configured only by the given options: no settings file, environment or current folder is read.
/// A setting that cannot be used (the database, the port) is a <see cref="SandboxConfigurationException"/>.
/// </summary>
public static class SandboxHost
{
    /// <summary>Starts the service on 127.0.0.1 at <see cref="SandboxOptions.Port"/> (0: a free port) and returns once it listens.</summary>
    public static async Task<SandboxServer> StartAsync(SandboxOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(SandboxHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = PayCenterApp.MaxRequestBodyBytes;
        });
        builder.Services.AddRoutingCore();
        // A page of any site could reach 127.0.0.1 by a name of its own that resolves there.
        builder.Services.AddHostFiltering(filter => filter.AllowedHosts = ["127.0.0.1", "localhost", "[::1]"]);
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);
        RequestLogging.Install(builder.Services);

        var app = builder.Build();
        try
        {
            app.UseHostFiltering();
            PayCenterApp.Configure(app, options);
            await PayCenterApp.StartAsync(app, nameof(SandboxOptions.Port), "127.0.0.1:" + options.Port, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new SandboxServer(app, new Uri(address.TrimEnd('/') + "/"));
    }
}

/// <summary>A running in-process sandbox; dispose it to stop it.</summary>
public sealed class SandboxServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    internal SandboxServer(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The base address, "http://127.0.0.1:PORT/": set <c>payCenterUrl</c> to it without the final "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary><see cref="BaseAddress"/> as <c>payCenterUrl</c> wants it: no final "/".</summary>
    public string PayCenterUrl => BaseAddress.GetLeftPart(UriPartial.Authority);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        try
        {
            await app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }
}
