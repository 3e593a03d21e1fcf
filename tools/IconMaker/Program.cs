using Quillmoor.Tools.IconMaker;

// Draws the game's icon and writes it in every form the release builds need:
// PNGs for Linux and the window, an .ico for the Windows executable, an .icns for the macOS bundle.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: IconMaker OUTPUT_DIR");
    return 2;
}

var output = Path.GetFullPath(args[0]);
Directory.CreateDirectory(output);
var pngs = new Dictionary<int, byte[]>();
foreach (var size in IconContainers.Sizes)
    pngs[size] = PngWriter.Encode(IconArt.Draw(size), size, size);

foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 })
    File.WriteAllBytes(Path.Combine(output, $"quillmoor-{size}.png"), pngs[size]);
File.WriteAllBytes(Path.Combine(output, "quillmoor.ico"), IconContainers.Ico(pngs));
File.WriteAllBytes(Path.Combine(output, "quillmoor.icns"), IconContainers.Icns(pngs));
Console.WriteLine($"icons written to {output}");
return 0;
