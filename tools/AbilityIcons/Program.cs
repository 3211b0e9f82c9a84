using Kestrova.Content;
using Kestrova.Tools;

namespace AbilityIcons;

/// <summary>Writes every icon of <see cref="AbilityArt.Icons"/> as an RGBA PNG into the given folder (default content/sprites/abilities).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sprites", "abilities");
        Directory.CreateDirectory(folder);
        foreach (var (name, paint) in AbilityArt.Icons)
        {
            var texture = AbilityArt.PaintIcon(name, paint);
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, PngWriter.Encode(texture.width, texture.height, texture.pixels!));
            Console.WriteLine($"{path}: {texture.width}x{texture.height}");
        }
        return 0;
    }
}
