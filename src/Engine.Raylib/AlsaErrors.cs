using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The sound library (ALSA) prints its errors straight to standard error ("ALSA lib ...", dozens of lines on a
/// machine without a sound card). Its error handler is replaced, before the audio device opens, by one that puts
/// them in the game's log file.
/// </summary>
public static unsafe class AlsaErrors
{
    private static bool _installed;

    /// <summary>True when the handler is in place (Linux with ALSA); elsewhere there is nothing to quiet.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        // the handler reads its variadic words as plain arguments, which holds for these two
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return false;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
        // the library stays loaded: the sound backend opens this same copy, and our handler must outlive it
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, void>, int>)set;
        _installed = setHandler(&OnError) == 0;
        return _installed;
    }

    // The handler is variadic (file, line, function, err, fmt, ...). The first arguments of the format are read as
    // plain words, as a variadic call passes them; a format is expanded only for the few kinds the library uses.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt, nint a1, nint a2, nint a3)
    {
        try
        {
            var text = Format(Marshal.PtrToStringUTF8((IntPtr)fmt) ?? "", [a1, a2, a3]);
            var where = $"{Marshal.PtrToStringUTF8((IntPtr)file)}:{line}:({Marshal.PtrToStringUTF8((IntPtr)function)})";
            NativeLog.Add(LogType.Warning, $"ALSA lib {where} {text}" + (err != 0 ? $" (error {err})" : ""));
        }
        catch (Exception)
        {
            // nothing may escape into native code
        }
    }

    /// <summary>Expands %s, %d, %i, %u, %x, %c and %% (with an l or z size) from the words given; any other kind stops the expansion.</summary>
    internal static string Format(string format, ReadOnlySpan<nint> words)
    {
        var sb = new System.Text.StringBuilder(format.Length + 16);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%' || i + 1 >= format.Length) { sb.Append(c); continue; }
            int j = i + 1;
            while (j < format.Length && format[j] is 'l' or 'z' or 'h') j++;
            if (j >= format.Length) { sb.Append(format, i, format.Length - i); break; }
            char kind = format[j];
            if (kind == '%') { sb.Append('%'); i = j; continue; }
            if (next >= words.Length || kind is not ('s' or 'd' or 'i' or 'u' or 'x' or 'c'))
            {
                sb.Append(format, i, format.Length - i);
                break;
            }
            bool wide = j - i > 1 && format[j - 1] != 'h';
            nint w = words[next++];
            switch (kind)
            {
                case 's': sb.Append(w == 0 ? "(null)" : Marshal.PtrToStringUTF8(w)); break;
                case 'c': sb.Append((char)(byte)w); break;
                case 'u': sb.Append(wide ? ((ulong)w).ToString(CultureInfo.InvariantCulture) : ((uint)w).ToString(CultureInfo.InvariantCulture)); break;
                case 'x': sb.Append(wide ? ((ulong)w).ToString("x", CultureInfo.InvariantCulture) : ((uint)w).ToString("x", CultureInfo.InvariantCulture)); break;
                default: sb.Append(wide ? ((long)w).ToString(CultureInfo.InvariantCulture) : ((int)w).ToString(CultureInfo.InvariantCulture)); break;
            }
            i = j;
        }
        return sb.ToString();
    }
}
