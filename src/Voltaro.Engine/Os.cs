using System.Diagnostics;
using System.Globalization;

namespace Voltaro.Engine;

public static class Os
{
    /// <summary>Opens an http(s) address in the user's browser, passing it as one argument, never through a shell.</summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return;
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No browser opener on this machine: nothing to do.
        }
    }
}

/// <summary>The device language as an English name ("English", "Turkish", "Japanese", ...).</summary>
public static class DeviceLanguage
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];
    // Where a locale's language code ends: "tr_TR", "ja-JP", "en.UTF-8", "de@euro".
    private static readonly System.Buffers.SearchValues<char> LocaleCut = System.Buffers.SearchValues.Create("_-.@");

    public static string Resolve(string? overrideName) =>
        !string.IsNullOrWhiteSpace(overrideName) ? Normalise(overrideName) : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>LC_ALL, then LC_MESSAGES, then LANG, as POSIX orders them; "C"/"POSIX"/unset mean English.</summary>
    public static string FromEnvironment(Func<string, string?> env)
    {
        foreach (var key in LocaleVariables)
        {
            string? v = env(key);
            if (string.IsNullOrEmpty(v)) continue;
            return FromLocale(v);
        }
        return FromLocale(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>"tr_TR.UTF-8" → "Turkish"; unknown → "English".</summary>
    public static string FromLocale(string locale)
    {
        string code = locale;
        int cut = code.AsSpan().IndexOfAny(LocaleCut);
        if (cut >= 0) code = code[..cut];
        code = code.ToLowerInvariant();
        if (code is "" or "c" or "posix") return "English";
        return Names.TryGetValue(code, out var name) ? name : "English";
    }

    /// <summary>Accepts a language name in any case ("turkish") or a code ("tr", "ja_JP").</summary>
    public static string Normalise(string value)
    {
        string v = value.Trim();
        foreach (var name in Names.Values)
            if (string.Equals(name, v, StringComparison.OrdinalIgnoreCase)) return name;
        return FromLocale(v);
    }

    public static bool IsKnown(string value)
    {
        string v = value.Trim();
        foreach (var name in Names.Values)
            if (string.Equals(name, v, StringComparison.OrdinalIgnoreCase)) return true;
        string code = v;
        int cut = code.AsSpan().IndexOfAny(LocaleCut);
        if (cut >= 0) code = code[..cut];
        return Names.ContainsKey(code.ToLowerInvariant());
    }

    private static readonly Dictionary<string, string> Names = new()
    {
        ["en"] = "English", ["tr"] = "Turkish", ["ja"] = "Japanese", ["de"] = "German", ["fr"] = "French",
        ["es"] = "Spanish", ["it"] = "Italian", ["pt"] = "Portuguese", ["ru"] = "Russian", ["nl"] = "Dutch",
        ["ko"] = "Korean", ["zh"] = "Chinese", ["ar"] = "Arabic", ["pl"] = "Polish", ["sv"] = "Swedish",
    };
}
