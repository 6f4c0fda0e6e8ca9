using Kestrelon.PayCenter;

try
{
    var app = PayCenterApp.BuildStandalone(args);
    await app.RunAsync();
    return 0;
}
catch (SandboxConfigurationException ex)
{
    await Console.Error.WriteLineAsync("Kestrelon.PayCenter cannot start: " + ex.Message);
    return 2;
}
