using Microsoft.Extensions.Options;
using Ringfire.Server;

// Options become configuration keys, so the same settings come from appsettings.json, the environment
// ("Ringfire__Db") or the command line; the words left over name an admin command.
List<string> words;
Dictionary<string, string?> options;
var hostArgs = new List<string>();
try
{
    (options, words) = CommandLine.Parse(args, hostArgs);
}
catch (SettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (words.Contains("--help") || words.Contains("-h") || words.FirstOrDefault() == "help" || args.Contains("--help"))
{
    Console.WriteLine(CommandLine.Help);
    return 0;
}

var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = hostArgs.ToArray() });
builder.Configuration.AddInMemoryCollection(options);
ServerSettings settings;
try
{
    settings = ServerSettings.From(builder.Configuration);
    if (words.Count > 0 && words[0] != "serve")
        return await AdminCommands.RunAsync(settings, words);
    ServerApp.Configure(builder, settings);
}
catch (SettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var app = builder.Build();
ServerApp.Map(app);
var store = app.Services.GetRequiredService<Ringfire.Backend.Storage.IBackendStore>();
try
{
    await app.StartAsync();
}
catch (OptionsValidationException e)
{
    // The settings as the host bound them at its start: the same checks, one line and no stack trace.
    Console.Error.WriteLine(string.Join("; ", e.Failures));
    return 2;
}
// The rule for plain HTTP holds for whatever ended up bound, not only for what --listen asked.
if (ServerApp.UnsafeAddress(app, settings) is { } unsafeAddress)
{
    app.Logger.LogCritical("refusing to serve: {Address} is plain HTTP off loopback; only --listen may bind", unsafeAddress);
    await app.StopAsync();
    return 2;
}
app.Logger.LogInformation("Ringfire backend on {Listen}, database {Kind}", settings.Listen, store.Kind);
await app.WaitForShutdownAsync();
return 0;

/// <summary>The entry point, named for the in-process test host.</summary>
public partial class Program;
