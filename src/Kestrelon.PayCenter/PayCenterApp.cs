using System.Net;
using System.Net.NetworkInformation;
using Kestrelon.PayCenter.Endpoints;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter;

/// <summary>Builds the one service: game-server API, pay-center API, sandbox pages and health check.</summary>
public static class PayCenterApp
{
    public const long MaxRequestBodyBytes = 1024 * 1024;

    /// <summary>The setting of the addresses the standalone service listens on ("--urls").</summary>
    public const string UrlsSetting = "urls";

    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// The lowest layer of the standalone settings, under appsettings.json, the environment and the
    /// command line: it holds wherever the service is started from.
    /// </summary>
    private static readonly Dictionary<string, string?> Defaults = new()
    {
        [UrlsSetting] = DefaultUrls,
        ["Logging:LogLevel:Default"] = "Information",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
        // A failed start is one line on stderr, not this category's stack trace.
        ["Logging:LogLevel:Microsoft.Extensions.Hosting.Internal.Host"] = "None",
    };

    /// <summary>
    /// The standalone service, configured by the usual ASP.NET Core layering (appsettings.json beside
    /// the executable, environment, command line, "--urls") over the defaults above. Throws
    /// <see cref="SandboxConfigurationException"/> naming a missing or unusable setting.
    /// </summary>
    public static WebApplication BuildStandalone(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource { InitialData = Defaults });
        if (string.IsNullOrWhiteSpace(builder.Configuration[SandboxOptions.DatabaseSetting]))
        {
            builder.Configuration[SandboxOptions.DatabaseSetting] = Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                "Kestrelon", "PayCenter", SandboxOptions.DatabaseFileName);
        }

        if (string.IsNullOrWhiteSpace(builder.Configuration["AllowedHosts"]))
        {
            builder.Configuration["AllowedHosts"] = string.Join(';', HostNames(builder.Configuration[UrlsSetting] ?? DefaultUrls));
        }

        var options = SandboxOptions.FromConfiguration(builder.Configuration);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });
        RequestLogging.Install(builder.Services);
        var app = builder.Build();
        Configure(app, options);
        return app;
    }

    /// <summary>
    /// Runs the standalone service until it is stopped: 0 after an ordinary stop; 2, with one line on
    /// <paramref name="error"/> naming the setting, when it cannot start.
    /// </summary>
    public static async Task<int> RunStandaloneAsync(string[] args, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        WebApplication? app = null;
        try
        {
            app = BuildStandalone(args);
            await StartAsync(app, UrlsSetting, app.Configuration[UrlsSetting] ?? DefaultUrls, CancellationToken.None).ConfigureAwait(false);
        }
        catch (SandboxConfigurationException ex)
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            await error.WriteLineAsync("Kestrelon.PayCenter cannot start: " + ex.Message).ConfigureAwait(false);
            return 2;
        }

        await app.WaitForShutdownAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>Starts the application; an address that cannot be bound is a <see cref="SandboxConfigurationException"/> naming the setting.</summary>
    internal static async Task StartAsync(WebApplication app, string setting, string addresses, CancellationToken cancellationToken)
    {
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (IOException ex)
        {
            var why = ex.InnerException is System.Net.Sockets.SocketException or Microsoft.AspNetCore.Connections.AddressInUseException
                && ex.InnerException.Message.Contains("in use", StringComparison.OrdinalIgnoreCase)
                ? "the address is already in use"
                : ex.Message.TrimEnd('.');
            throw new SandboxConfigurationException($"The setting {setting} ({addresses}) cannot be used: {why}.", ex);
        }
    }

    /// <summary>Opens the stores (creating the schema) and maps every endpoint onto the application.</summary>
    public static void Configure(WebApplication app, SandboxOptions options)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrelon.PayCenter");
        var sandbox = new Sandbox(options, TimeProvider.System, logger);
        app.Lifetime.ApplicationStopped.Register(sandbox.Dispose);
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            Log.Ready(logger, options.DatabasePath);
            WarnBeyondLoopback(app, logger);
        });

        RequestLogging.Use(app, logger);
        app.MapGet("/healthz", context =>
        {
            var reason = sandbox.Health.Check();
            context.Response.ContentType = "text/plain";
            context.Response.Headers.CacheControl = "no-store";
            if (reason is not null)
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            }

            return context.Response.WriteAsync(reason is null ? "ok" : "unavailable: " + reason, context.RequestAborted);
        });
        PayCenterApi.Map(app, sandbox);
        GameServerApi.Map(app, sandbox);
        SandboxPages.Map(app, sandbox);
    }

    /// <summary>
    /// The Host names a request may carry, from the listening addresses: each address's own host,
    /// and for a wildcard one every name and address of this machine.
    /// </summary>
    internal static IReadOnlyList<string> HostNames(string urls)
    {
        var names = new List<string>();
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var host = HostOf(url);
            if (IsWildcard(host))
            {
                names.AddRange(["localhost", "127.0.0.1", "[::1]", Environment.MachineName, Dns.GetHostName()]);
                names.AddRange(MachineAddresses());
            }
            else if (IsLoopback(host))
            {
                names.AddRange(["localhost", "127.0.0.1", "[::1]"]);
            }
            else
            {
                names.Add(host);
            }
        }

        return names.Distinct(StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>The host part of a listening address: "http://[::1]:80/" gives "[::1]", "http://*:80" gives "*".</summary>
    internal static string HostOf(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        var rest = start < 0 ? url : url[(start + 3)..];
        if (rest.StartsWith('['))
        {
            var close = rest.IndexOf(']', StringComparison.Ordinal);
            return close < 0 ? rest : rest[..(close + 1)];
        }

        var end = rest.IndexOfAny([':', '/']);
        return end < 0 ? rest : rest[..end];
    }

    private static bool IsWildcard(string host) => host is "*" or "+" or "" or "0.0.0.0" or "[::]";

    private static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    private static IEnumerable<string> MachineAddresses()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                var address = unicast.Address;
                if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                {
                    yield return address.ToString();
                }
                else if (!address.IsIPv6LinkLocal)
                {
                    address.ScopeId = 0;
                    yield return "[" + address + "]";
                }
            }
        }
    }

    private static void WarnBeyondLoopback(WebApplication app, ILogger logger)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var beyond = addresses.Where(a => !IsLoopback(HostOf(a))).ToList();
        if (beyond.Count > 0)
        {
            Log.BeyondLoopback(logger, string.Join(", ", beyond));
        }
    }
}
