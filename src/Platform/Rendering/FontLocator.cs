using System.Diagnostics;

namespace Platform.Rendering;

/// <summary>Finds font files through fontconfig's fc-match, run directly with its arguments (never through a shell).</summary>
public static class FontLocator
{
    /// <summary>The file of a family pattern such as "DejaVu Sans" or "DejaVu Sans:bold"; null when none matches it.</summary>
    public static string? Find(string pattern)
    {
        using var lookup = Start(pattern);
        return lookup.Result();
    }

    /// <summary>Starts a lookup; <see cref="Lookup.Result"/> waits for it.</summary>
    public static Lookup Start(string pattern) => new(pattern, StartFcMatch(pattern));

    /// <summary>A running fc-match for one pattern.</summary>
    public sealed class Lookup : IDisposable
    {
        private readonly string pattern;
        private Process? process;

        internal Lookup(string pattern, Process? process)
        {
            this.pattern = pattern;
            this.process = process;
        }

        /// <summary>The matching file, once fc-match answered (at most 5 s); null when none matches the family.</summary>
        public string? Result()
        {
            var p = process;
            process = null;
            if (p is null) return null;
            using (p)
            {
                var output = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(5000))
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    return null;
                }
                var path = p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
                return path is not null && Accepts(path, pattern.Split(':')[0]) ? path : null;
            }
        }

        public void Dispose()
        {
            var p = process;
            process = null;
            if (p is null) return;
            try
            {
                if (!p.HasExited) p.Kill();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    /// <summary>True when <paramref name="path"/> is an existing font file of <paramref name="family"/>.</summary>
    public static bool Accepts(string path, string family) =>
        Path.IsPathFullyQualified(path) && File.Exists(path) && IsFontFile(path) && MatchesFamily(path, family);

    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    // fc-match always answers with some font; accept it only when the file belongs to the asked family.
    private static bool MatchesFamily(string path, string family) =>
        Path.GetFileNameWithoutExtension(path).Replace("-", "", StringComparison.Ordinal)
            .StartsWith(family.Replace(" ", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase);

    private static Process? StartFcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            return Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }
}
