using Kestrelon.PayCenter.Endpoints;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter;

/// <summary>Builds the one service: game-server API, pay-center API, sandbox pages and health check.</summary>
public static class PayCenterApp
{
    public const long MaxRequestBodyBytes = 1024 * 1024;

    /// <summary>
    /// The standalone service, configured by the usual ASP.NET Core layering (appsettings.json,
    /// environment, command line, "--urls"). Throws <see cref="SandboxConfigurationException"/> when
    /// a setting is missing, naming it.
    /// </summary>
    public static WebApplication BuildStandalone(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrWhiteSpace(builder.Configuration[SandboxOptions.DatabaseSetting]))
        {
            builder.Configuration[SandboxOptions.DatabaseSetting] = Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                "Kestrelon", "PayCenter", SandboxOptions.DatabaseFileName);
        }

        var options = SandboxOptions.FromConfiguration(builder.Configuration);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });
        var app = builder.Build();
        Configure(app, options);
        return app;
    }

    /// <summary>Opens the stores (creating the schema) and maps every endpoint onto the application.</summary>
    public static void Configure(WebApplication app, SandboxOptions options)
    {
        options.Validate();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrelon.PayCenter");
        var sandbox = new Sandbox(options, TimeProvider.System, logger);
        app.Lifetime.ApplicationStopped.Register(sandbox.Dispose);

        app.MapGet("/healthz", static context =>
        {
            context.Response.ContentType = "text/plain";
            return context.Response.WriteAsync("ok", context.RequestAborted);
        });
        PayCenterApi.Map(app, sandbox);
        GameServerApi.Map(app, sandbox);
        SandboxPages.Map(app, sandbox);
        Log.Ready(logger, options.DatabasePath);
    }
}
