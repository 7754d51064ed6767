using System.Diagnostics;

namespace HarvestIsles.Platform.UI;

/// <summary>The fonts the interface draws with: one for Latin text and one for CJK (they may be the same file).</summary>
public sealed record FontChoice(FontFile? Latin, FontFile? Cjk)
{
    /// <summary>Which font draws a character: CJK characters from the CJK font, the rest from the Latin one, each falling back to the other.</summary>
    public FontFile? For(int codepoint)
    {
        bool cjk = GlyphSet.IsCjk(codepoint);
        FontFile? first = cjk ? Cjk : Latin;
        FontFile? second = cjk ? Latin : Cjk;
        if (first != null && first.Covers(codepoint)) return first;
        if (second != null && second.Covers(codepoint)) return second;
        return first ?? second;
    }
}

/// <summary>A font file as a face choice sees it: its family and its weight (100-900).</summary>
public readonly record struct FaceInfo(string Path, string Family, int Weight);

/// <summary>What a font search chose, and what it has to say about it once the choice is used.</summary>
public sealed record FontSearch(FontChoice Choice, IReadOnlyList<string> Warnings, string? Info)
{
    /// <summary>Writes the search's lines to the log and hands back the choice.</summary>
    public FontChoice Report()
    {
        foreach (string w in Warnings) Log.Warn(w);
        if (Info != null) Log.Info(Info);
        return Choice;
    }
}

/// <summary>
/// Finds fonts on the machine: a CJK font from a setting, the <see cref="EnvironmentVariable"/>, fontconfig
/// (Linux) or the usual folders (Windows, macOS, Linux), and a Latin font beside it. Works without a window.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "HARVEST_ISLES_FONT";

    /// <summary>
    /// Rounded families that make a chunky display face, best first. A family is only taken in a heavy weight
    /// (<see cref="DisplayMinWeight"/> and up): its regular cut is too thin for numbers on a busy scene.
    /// </summary>
    public static readonly string[] RoundedFamilies =
    [
        // Only families that come in bold cuts: one made in a single regular cut is never taken.
        "Fredoka", "Baloo 2", "Nunito", "M PLUS Rounded 1c", "Rounded Mplus 1c", "Arial Rounded MT Bold", "Arial Rounded MT",
        "Quicksand", "Comfortaa",
    ];

    /// <summary>The lightest weight a display face may have (semi-bold).</summary>
    public const int DisplayMinWeight = 600;

    /// <summary>
    /// The display face among <paramref name="faces"/>: the earliest of <see cref="RoundedFamilies"/> present in a
    /// heavy weight, the heaviest cut of it; null when none is, and the plain bold sans serves.
    /// </summary>
    public static FaceInfo? PickDisplay(IEnumerable<FaceInfo> faces)
    {
        FaceInfo? best = null;
        int bestRank = int.MaxValue;
        foreach (FaceInfo f in faces)
        {
            if (HeavyWeight(f) < DisplayMinWeight) continue;
            int rank = Array.FindIndex(RoundedFamilies, n => string.Equals(n, f.Family, StringComparison.OrdinalIgnoreCase));
            if (rank < 0) continue;
            if (rank < bestRank || rank == bestRank && HeavyWeight(f) > HeavyWeight(best!.Value))
            {
                best = f;
                bestRank = rank;
            }
        }
        return best;
    }

    // A family named for its weight ("Arial Rounded MT Bold") may call its one cut regular.
    private static int HeavyWeight(FaceInfo f) =>
        f.Family.Contains("Bold", StringComparison.OrdinalIgnoreCase) || f.Family.Contains("Black", StringComparison.OrdinalIgnoreCase)
            ? Math.Max(f.Weight, 700)
            : f.Weight;

    // Characters both scripts need; a candidate must draw all of them to count as a Chinese font.
    private static readonly int[] ProbeCharacters = ['丰', '岛', '豐', '島', '设', '設'];

    /// <summary>
    /// Picks the fonts for the given characters. <paramref name="setting"/> (a font path) wins over the
    /// environment and the search. Logs one line when no CJK font is found.
    /// </summary>
    public static FontChoice Find(IReadOnlyCollection<int> needed, string? setting = null) =>
        Find(needed, setting, CjkCandidates, LatinCandidates, DisplayCandidates);

    /// <summary>The same choice over given candidate lists (the search is left out when a setting names a usable font).</summary>
    internal static FontChoice Find(IReadOnlyCollection<int> needed, string? setting, Func<IEnumerable<string>> cjkCandidates, Func<IEnumerable<string>> latinCandidates, Func<IEnumerable<string>>? displayCandidates = null) =>
        Search(needed, setting, cjkCandidates, latinCandidates, displayCandidates).Report();

    /// <summary>The choice with its log lines held back, for a search on a worker whose result may be dropped.</summary>
    public static FontSearch Search(IReadOnlyCollection<int> needed, string? setting = null) =>
        Search(needed, setting, CjkCandidates, LatinCandidates, DisplayCandidates);

    internal static FontSearch Search(IReadOnlyCollection<int> needed, string? setting, Func<IEnumerable<string>> cjkCandidates, Func<IEnumerable<string>> latinCandidates, Func<IEnumerable<string>>? displayCandidates = null)
    {
        var warnings = new List<string>();
        FontFile? cjk = null;
        string? configured = !string.IsNullOrWhiteSpace(setting) ? setting : Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            cjk = FontFile.TryLoad(configured, out string? error);
            if (cjk == null) warnings.Add($"fonts: cannot use {configured} ({error}); searching the system instead");
        }
        cjk ??= Best(cjkCandidates(), needed);
        // Under a Chinese locale fontconfig offers the CJK font as "sans-serif" too; its Latin letters are
        // thin beside a real Latin face, so one that is not a CJK font comes first.
        FontFile? latin = Display(displayCandidates?.Invoke() ?? []), cjkAsLatin = null;
        foreach (string path in latin != null ? [] : latinCandidates())
        {
            FontFile? f = FontFile.TryLoad(path, out _);
            if (f == null || !f.Covers('A') || !f.Covers('a')) continue;
            if (!f.Covers('丰'))
            {
                latin = f;
                break;
            }
            cjkAsLatin ??= f;
        }
        latin ??= cjkAsLatin;
        string? info = null;
        if (cjk == null)
        {
            warnings.Add($"fonts: no font that draws Chinese was found (install fonts-noto-cjk or fonts-wqy-microhei, or set {EnvironmentVariable} to a font file); Chinese text shows as the Latin font's replacement glyph");
        }
        else
        {
            info = $"fonts: {Path.GetFileName(cjk.Path)} (weight {cjk.Weight}) for Chinese, {(latin != null ? $"{Path.GetFileName(latin.Path)} ({latin.Family} {latin.Weight})" : "the same")} for Latin";
        }
        return new FontSearch(new FontChoice(latin, cjk), warnings, info);
    }

    /// <summary>The rounded display face among the files (see <see cref="PickDisplay"/>), when it draws the Latin letters.</summary>
    private static FontFile? Display(IEnumerable<string> paths)
    {
        var loaded = new Dictionary<string, FontFile>(StringComparer.Ordinal);
        foreach (string path in paths)
        {
            if (loaded.ContainsKey(path)) continue;
            FontFile? f = FontFile.TryLoad(path, out _);
            if (f != null && f.Covers('A') && f.Covers('a') && f.Covers('0')) loaded[path] = f;
        }
        FaceInfo? pick = PickDisplay(loaded.Values.Select(f => f.Info));
        return pick is { } p ? loaded[p.Path] : null;
    }

    /// <summary>Font files that may be one of <see cref="RoundedFamilies"/>: fontconfig's list by family name, the usual folders by file name.</summary>
    public static IEnumerable<string> DisplayCandidates()
    {
        var found = new List<string>();
        foreach (string line in FontConfig(":", format: "%{file}\t%{family}\n"))
        {
            int tab = line.IndexOf('\t');
            if (tab > 0 && IsDisplayName(line[(tab + 1)..])) found.Add(line[..tab]);
        }
        if (OperatingSystem.IsWindows())
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            found.AddRange(new[] { "ARLRDBD.TTF", "Nunito-Black.ttf", "Nunito-ExtraBold.ttf", "Fredoka-Bold.ttf", "Quicksand-Bold.ttf" }.Select(f => Path.Combine(dir, f)));
        }
        if (OperatingSystem.IsMacOS())
        {
            found.AddRange(new[] { "/Library/Fonts/Arial Rounded Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf" });
        }
        if (found.Count == 0) found.AddRange(ScanFolders(f => IsDisplayName(Path.GetFileNameWithoutExtension(f))));
        return found.Where(File.Exists).Distinct();
    }

    // Names alike "Quicksand", "Nunito-Black" or "Arial Rounded Bold": worth opening to read the real family and weight.
    private static bool IsDisplayName(string name)
    {
        string n = name.Replace(" ", "").Replace("-", "").ToLowerInvariant();
        if (n.Contains("rounded")) return true;
        foreach (string family in RoundedFamilies)
        {
            if (n.Contains(family.Replace(" ", "").ToLowerInvariant())) return true;
        }
        return false;
    }

    /// <summary>The candidate that draws the most of the needed CJK characters (ties go to the heavier, then the earlier one).</summary>
    public static FontFile? Best(IEnumerable<string> candidates, IReadOnlyCollection<int> needed)
    {
        FontFile? best = null;
        int bestScore = -1;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in candidates)
        {
            if (!seen.Add(path) || !File.Exists(path)) continue;
            FontFile? f = FontFile.TryLoad(path, out _);
            if (f == null || !ProbeCharacters.All(f.Covers)) continue;
            int score = 0;
            foreach (int c in needed)
            {
                if (GlyphSet.IsCjk(c) && f.Covers(c)) score++;
            }
            // Of two that draw as much, the heavier sits better beside the bold Latin face.
            if (score > bestScore || score == bestScore && f.Weight > best!.Weight)
            {
                best = f;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Font files that may hold CJK glyphs, most suitable first (sans and bold before serif and thin).</summary>
    public static IEnumerable<string> CjkCandidates()
    {
        var found = new List<string>();
        found.AddRange(FontConfig(":lang=zh-cn"));
        found.AddRange(FontConfig(":lang=zh-tw"));
        found.AddRange(KnownCjkFiles().Where(File.Exists));
        if (found.Count == 0) found.AddRange(ScanFolders(IsCjkFileName));
        return found.Distinct().OrderByDescending(Preference).ToList();
    }

    /// <summary>Font files for Latin text, most suitable first.</summary>
    public static IEnumerable<string> LatinCandidates()
    {
        var list = new List<string>();
        list.AddRange(FontConfig("sans-serif:bold", match: true));
        if (OperatingSystem.IsWindows())
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            list.AddRange(new[] { "segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf" }.Select(f => Path.Combine(dir, f)));
        }
        if (OperatingSystem.IsMacOS())
        {
            list.AddRange(new[] { "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf", "/System/Library/Fonts/Helvetica.ttc" });
        }
        list.AddRange(new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        });
        return list.Where(File.Exists).Distinct();
    }

    private static int Preference(string path)
    {
        string n = Path.GetFileName(path).ToLowerInvariant();
        int score = 0;
        if (n.Contains("sans") || n.Contains("hei") || n.Contains("gothic") || n.Contains("pingfang") || n.Contains("yahei") || n.Contains("msyh")) score += 4;
        if (n.Contains("bold") || n.Contains("medium") || n.Contains("bd")) score += 2;
        if (n.Contains("mono") || n.Contains("serif") || n.Contains("ming") || n.Contains("song") || n.Contains("kai") || n.Contains("light") || n.Contains("thin")) score -= 4;
        if (n.Contains("sc") || n.Contains("cn") || n.Contains("gb")) score += 1;
        return score;
    }

    private static IEnumerable<string> KnownCjkFiles()
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            foreach (string f in new[] { "msyhbd.ttc", "msyh.ttc", "simhei.ttf", "msjhbd.ttc", "msjh.ttc", "simsun.ttc" }) yield return Path.Combine(dir, f);
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/PingFang.ttc";
            yield return "/System/Library/Fonts/STHeiti Medium.ttc";
            yield return "/System/Library/Fonts/Hiragino Sans GB.ttc";
            yield return "/Library/Fonts/Arial Unicode.ttf";
            yield return "/System/Library/Fonts/Supplemental/Arial Unicode.ttf";
        }
        yield return "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
        yield return "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        yield return "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
        yield return "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc";
        yield return "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    }

    private static bool IsCjkFileName(string path)
    {
        string n = Path.GetFileName(path).ToLowerInvariant();
        return n.Contains("cjk") || n.Contains("wqy") || n.Contains("droidsansfallback") || n.Contains("sourcehan") || n.Contains("uming")
            || n.Contains("ukai") || n.Contains("hei") || n.Contains("pingfang") || n.Contains("msyh");
    }

    private static IEnumerable<string> ScanFolders(Func<string, bool> accept)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots = ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".fonts"), Path.Combine(home, ".local/share/fonts"), "/Library/Fonts", "/System/Library/Fonts"];
        foreach (string root in roots)
        {
            if (!Directory.Exists(root)) continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (string f in files)
            {
                string ext = Path.GetExtension(f).ToLowerInvariant();
                if ((ext is ".ttf" or ".otf" or ".ttc") && accept(f)) yield return f;
            }
        }
    }

    /// <summary>
    /// Asks fontconfig (when installed) for font files: a list for a pattern, or its single best match. Its library
    /// answers in the process; the fc-list and fc-match tools serve where the library cannot be loaded.
    /// </summary>
    private static List<string> FontConfig(string pattern, bool match = false, string format = "%{file}\n")
    {
        var result = new List<string>();
        if (OperatingSystem.IsWindows()) return result;
        string? found = FontConfigLibrary.Query(pattern, match, format);
        if (found != null)
        {
            Split(found, result);
            return result;
        }
        RunTool(pattern, match, format, result);
        return result;
    }

    // Apart from the library path so that a run which never needs the tools never loads the process support.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    internal static void RunTool(string pattern, bool match, string format, List<string> result)
    {
        try
        {
            var psi = new ProcessStartInfo(match ? "fc-match" : "fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p == null) return;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) p.Kill();
            Split(output, result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the folder search covers it.
        }
    }

    internal static void Split(string output, List<string> into)
    {
        foreach (string line in output.Split('\n'))
        {
            string path = line.Trim();
            if (path.Length > 0) into.Add(path);
        }
    }
}
