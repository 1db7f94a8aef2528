using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Net;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace Ringfire.Server;

/// <summary>
/// What the settings accept, checked when they are read and again by the host as it starts: each value of
/// its kind and within its range, the database named in a form the server knows, the trusted proxies as
/// addresses. A failure names the command-line option and the configuration key, on one line.
/// </summary>
public sealed class ServerSettingsValidation : IValidateOptions<ServerSettings>
{
    public ValidateOptionsResult Validate(string? name, ServerSettings options)
    {
        var failures = new List<string>();
        var results = new List<ValidationResult>();
        Validator.TryValidateObject(options, new ValidationContext(options), results, validateAllProperties: true);
        foreach (var result in results)
        {
            foreach (var member in result.MemberNames)
                failures.Add($"{ServerSettingsBinding.Label(member)} takes {result.ErrorMessage}, not {ServerSettingsBinding.Shown(typeof(ServerSettings).GetProperty(member)?.GetValue(options))}");
        }
        if (!options.Db.StartsWith("sqlite:", StringComparison.Ordinal) && options.Db != "postgres")
            failures.Add($"{ServerSettingsBinding.Label(nameof(ServerSettings.Db))} takes sqlite:<file> or postgres");
        foreach (var proxy in options.TrustedProxies)
        {
            if (!IPAddress.TryParse(proxy, out _))
                failures.Add($"{ServerSettingsBinding.Label(nameof(ServerSettings.TrustedProxyList))} takes an IP address, not {ServerSettingsBinding.Shown(proxy)}");
        }
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }
}

/// <summary>How configuration values reach <see cref="ServerSettings"/>: the framework's binder on our section,
/// after the forms it does not read itself are put in its terms.</summary>
public static class ServerSettingsBinding
{
    private static readonly PropertyInfo[] Bound = typeof(ServerSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.SetMethod is { IsPublic: true }).ToArray();

    /// <summary>Registers the settings as options, bound from the configuration and validated when the host starts.</summary>
    public static void AddServerSettings(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<IValidateOptions<ServerSettings>, ServerSettingsValidation>();
        services.AddOptions<ServerSettings>().Configure(settings =>
        {
            // A value the binder cannot convert is a failed check like the others, not the binder's exception.
            var section = Prepared(configuration).GetSection(ServerSettings.SECTION);
            if (ConversionFailure(section) is { } failure)
                throw new OptionsValidationException(Options.DefaultName, typeof(ServerSettings), [failure]);
            section.Bind(settings);
        }).ValidateOnStart();
        services.AddSingleton(sp => sp.GetRequiredService<IOptions<ServerSettings>>().Value);
    }

    /// <summary>Our section as the binder reads it: an empty value counts as not given (the default), and the
    /// switches take "1" and "0" as they always have, besides "true" and "false".</summary>
    public static IConfiguration Prepared(IConfiguration configuration)
    {
        var section = configuration.GetSection(ServerSettings.SECTION);
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var property in Bound)
        {
            var key = Key(property);
            var value = section[key];
            if (string.IsNullOrWhiteSpace(value))
                continue;
            if (property.PropertyType == typeof(bool))
                value = value.Trim() switch { "1" => "true", "0" => "false", var v => v };
            values[ServerSettings.SECTION + ":" + key] = value;
        }
        return new ConfigurationBuilder().AddInMemoryCollection(values).Build();
    }

    /// <summary>The first value of our section that is not of its property's kind, as a message; null when all are.</summary>
    public static string? ConversionFailure(IConfiguration section)
    {
        foreach (var property in Bound)
        {
            var value = section[Key(property)];
            if (value is null)
                continue;
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            try
            {
                TypeDescriptor.GetConverter(type).ConvertFromInvariantString(value);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or NotSupportedException or OverflowException
                                          || e.InnerException is FormatException or OverflowException)
            {
                return $"{Label(property.Name)} takes {Kind(type)}, not {Shown(value)}";
            }
        }
        return null;
    }

    /// <summary>"--rate-session (Ringfire:SessionRequestsPerMinute)" for a property's name.</summary>
    public static string Label(string property)
    {
        var key = Key(typeof(ServerSettings).GetProperty(property)!);
        return CommandLine.OptionFor(key) is { } option ? $"{option} ({ServerSettings.SECTION}:{key})" : $"{ServerSettings.SECTION}:{key}";
    }

    /// <summary>A value quoted for the message, its control characters escaped so it stays one line.</summary>
    public static string Shown(object? value) => value switch
    {
        null => "nothing",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => "\"" + ServerApp.Printable(value.ToString()) + "\"",
    };

    private static string Key(PropertyInfo property) => property.GetCustomAttribute<ConfigurationKeyNameAttribute>()?.Name ?? property.Name;

    private static string Kind(Type type) =>
        type == typeof(bool) ? "true or false (or 1 or 0)"
        : type == typeof(int) ? "a whole number from 0 to 2147483647"
        : type == typeof(long) ? "a whole number"
        : type == typeof(double) ? "a number"
        : "a value of kind " + type.Name;
}
