using System.Runtime.InteropServices;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// fontconfig's C library asked in the process, the way fc-list and fc-match ask it: the same calls, the same
/// pattern and the same output format, without a child process (whose support code would stay resident for the
/// whole run). Each query loads the library and its own configuration and frees both again, so the search leaves
/// nothing behind in memory.
/// </summary>
internal static unsafe class FontConfigLibrary
{
    private const int FcMatchPattern = 0;
    private static readonly Lock Gate = new();

    [StructLayout(LayoutKind.Sequential)]
    private struct FontSet
    {
        public int Count;
        public int Size;
        public IntPtr* Fonts;
    }

    /// <summary>
    /// What fc-list (<paramref name="match"/> false) or fc-match prints for the pattern and format; null when the
    /// library cannot be loaded, and the caller runs the tools instead.
    /// </summary>
    public static string? Query(string pattern, bool match, string format)
    {
        if (!OperatingSystem.IsLinux()) return null;
        lock (Gate)
        {
            if (!NativeLibrary.TryLoad("libfontconfig.so.1", out IntPtr lib)) return null;
            try
            {
                return Run(lib, pattern, match, format);
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
            finally
            {
                NativeLibrary.Free(lib);
            }
        }
    }

    private static string Run(IntPtr lib, string pattern, bool match, string format)
    {
        var initLoadConfigAndFonts = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(lib, "FcInitLoadConfigAndFonts");
        var configDestroy = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "FcConfigDestroy");
        var nameParse = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "FcNameParse");
        var patternDestroy = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "FcPatternDestroy");
        var fontList = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, FontSet*>)NativeLibrary.GetExport(lib, "FcFontList");
        var fontSetDestroy = (delegate* unmanaged<FontSet*, void>)NativeLibrary.GetExport(lib, "FcFontSetDestroy");
        var configSubstitute = (delegate* unmanaged<IntPtr, IntPtr, int, int>)NativeLibrary.GetExport(lib, "FcConfigSubstitute");
        var defaultSubstitute = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "FcDefaultSubstitute");
        var fontMatch = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)NativeLibrary.GetExport(lib, "FcFontMatch");
        var patternFormat = (delegate* unmanaged<IntPtr, byte*, byte*>)NativeLibrary.GetExport(lib, "FcPatternFormat");
        var strFree = (delegate* unmanaged<byte*, void>)NativeLibrary.GetExport(lib, "FcStrFree");
        var fini = (delegate* unmanaged<void>)NativeLibrary.GetExport(lib, "FcFini");

        var output = new System.Text.StringBuilder();
        byte[] patternText = Utf8(pattern), formatText = Utf8(format);
        IntPtr config = initLoadConfigAndFonts();
        IntPtr pat;
        fixed (byte* p = patternText) pat = nameParse(p);
        try
        {
            if (config == IntPtr.Zero || pat == IntPtr.Zero) return "";
            fixed (byte* f = formatText)
            {
                if (match)
                {
                    configSubstitute(config, pat, FcMatchPattern);
                    defaultSubstitute(pat);
                    int result;
                    IntPtr font = fontMatch(config, pat, &result);
                    if (font != IntPtr.Zero)
                    {
                        Append(output, patternFormat(font, f), strFree);
                        patternDestroy(font);
                    }
                }
                else
                {
                    // No object set: whole patterns, as fc-list asks for when given a format (it also sets their order).
                    FontSet* set = fontList(config, pat, IntPtr.Zero);
                    if (set != null)
                    {
                        for (int i = 0; i < set->Count; i++) Append(output, patternFormat(set->Fonts[i], f), strFree);
                        fontSetDestroy(set);
                    }
                }
            }
        }
        finally
        {
            if (pat != IntPtr.Zero) patternDestroy(pat);
            if (config != IntPtr.Zero) configDestroy(config);
            // The library's own tables and caches go too before it is unloaded.
            fini();
        }
        return output.ToString();
    }

    private static void Append(System.Text.StringBuilder output, byte* text, delegate* unmanaged<byte*, void> strFree)
    {
        if (text == null) return;
        output.Append(Marshal.PtrToStringUTF8((IntPtr)text));
        strFree(text);
    }

    private static byte[] Utf8(string s)
    {
        byte[] b = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, b);
        return b;
    }
}
