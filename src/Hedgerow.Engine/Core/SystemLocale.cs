using System.Globalization;

namespace Hedgerow.Engine.Core;

/// <summary>
/// The user's locale for messages, as the system states it: the first set of LC_ALL, LC_MESSAGES and LANG (the
/// order in which the C library looks), else the runtime's user-interface culture; empty when nothing says.
/// </summary>
public static class SystemLocale
{
    public static string Read() => Pick(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    /// <summary>The locale from the given variables, or <paramref name="uiCulture"/> when none of them is set.</summary>
    public static string Pick(Func<string, string?> variable, string? uiCulture)
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value) return value;
        return uiCulture ?? "";
    }
}
