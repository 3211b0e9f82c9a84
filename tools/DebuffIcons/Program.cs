using Kestrova.Content;
using Kestrova.Tools;

namespace DebuffIcons;

/// <summary>Writes every icon of <see cref="DebuffArt.Icons"/> as an RGBA PNG into the given folder (default content/sprites/debuffs).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sprites", "debuffs");
        Directory.CreateDirectory(folder);
        foreach (var (name, paint) in DebuffArt.Icons)
        {
            var texture = DebuffArt.PaintIcon(name, paint);
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, PngWriter.Encode(texture.width, texture.height, texture.pixels!));
            Console.WriteLine($"{path}: {texture.width}x{texture.height}");
        }
        return 0;
    }
}
