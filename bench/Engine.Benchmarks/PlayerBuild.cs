using System.Diagnostics;
using System.Reflection.PortableExecutable;
using Kestrova;

namespace Engine.Benchmarks;

/// <summary>
/// The player's build as a folder this program can run from: a copy of src/Kestrova.Desktop's Release output
/// (the game's assemblies compiled ahead of time, its content, its runtime configuration) with this program's own
/// files added beside them, never over them. Run from there, the game's code is the player's images and the
/// runtime settings are the player's: the copy has no dependency list, so every assembly loads from its folder,
/// and this program's runtime configuration is the desktop's.
/// </summary>
public static class PlayerBuild
{
    /// <summary>The game's assemblies, which the player's build holds compiled ahead of time.</summary>
    public static readonly string[] GameAssemblies = ["Engine", "Engine.Raylib", "Quorvale", "Kestrova", "Vantrel", "Kestrova.Art", "Kestrova.Content"];

    /// <summary>The probes' option that runs them in a copy of the player's build.</summary>
    public const string Option = "player-build";

    private const string RuntimeConfig = "Kestrova.Desktop.runtimeconfig.json";

    /// <summary>src/Kestrova.Desktop's Release output folder of this repository, or the folder in
    /// KESTROVA_PLAYER_BUILD (another build of it, to compare two).</summary>
    public static string Folder() => Environment.GetEnvironmentVariable("KESTROVA_PLAYER_BUILD") is { Length: > 0 } other ? other :
        Path.Combine(Path.GetDirectoryName(LevelRun.FindContentRoot())!, "src", "Kestrova.Desktop", "bin", "Release", "net10.0");

    /// <summary>Makes the copy in a new folder under the temporary folder; the caller deletes it.</summary>
    /// <param name="aheadOfTime">false: the game's assemblies are this program's plain IL copies instead, the rest as in the player's build</param>
    public static string Copy(bool aheadOfTime = true)
    {
        var player = Folder();
        foreach (var name in GameAssemblies)
        {
            var file = Path.Combine(player, name + ".dll");
            if (!File.Exists(file)) throw new FileNotFoundException("build the solution in Release first", file);
            if (!IsAheadOfTime(file)) throw new InvalidOperationException(file + " is not compiled ahead of time: the player's build is not in that folder");
        }
        var copy = Path.Combine(Path.GetTempPath(), "kestrova-player-build-" + Guid.NewGuid().ToString("N"));
        CopyFolder(player, copy);
        var own = Path.GetDirectoryName(typeof(PlayerBuild).Assembly.Location)!;
        if (!aheadOfTime)
            foreach (var name in GameAssemblies) File.Copy(Path.Combine(own, name + ".dll"), Path.Combine(copy, name + ".dll"), overwrite: true);
        foreach (var file in Directory.EnumerateFiles(own, "*.dll"))
        {
            var target = Path.Combine(copy, Path.GetFileName(file));
            if (!File.Exists(target)) File.Copy(file, target);
        }
        File.Copy(Path.Combine(player, RuntimeConfig), Path.Combine(copy, Path.GetFileNameWithoutExtension(typeof(PlayerBuild).Assembly.Location) + ".runtimeconfig.json"));
        return copy;
    }

    /// <summary>Runs this program's command again in a new copy of the player's build, its output on this console; deletes the copy after.</summary>
    public static void RunInCopy(string[] args)
    {
        var copy = Copy();
        try
        {
            var psi = StartIn(copy, args);
            psi.RedirectStandardOutput = false;
            psi.RedirectStandardInput = false;
            using var child = Process.Start(psi)!;
            child.WaitForExit();
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>This program, run from <paramref name="folder"/> with the given arguments.</summary>
    public static ProcessStartInfo StartIn(string folder, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(folder, Path.GetFileName(typeof(PlayerBuild).Assembly.Location)));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>True when the assembly file holds native code made ahead of time (a ReadyToRun image).</summary>
    public static bool IsAheadOfTime(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>Where this process loaded the game's assemblies from, and whether each is an ahead-of-time image.</summary>
    public static string Loaded() => string.Join(", ", GameAssemblies.Select(name =>
    {
        var location = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == name)?.Location;
        return location is null ? name + " (not loaded)" : $"{name} ({(IsAheadOfTime(location) ? "ahead of time" : "IL")})";
    }));

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
