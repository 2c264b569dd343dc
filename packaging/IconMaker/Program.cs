// Makes the application icon in the freedesktop sizes from the 512 px artwork:
// IconMaker SOURCE.png OUT_DIR  ->  OUT_DIR/NxN/quillix.png for each size.
using Raylib_cs;

if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: IconMaker SOURCE.png OUT_DIR");
    return 64;
}
int[] sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var source = Raylib.LoadImage(args[0]);
if (source.Width == 0)
{
    Console.Error.WriteLine($"{args[0]} is not a picture that can be read");
    return 1;
}
Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
foreach (var size in sizes)
{
    var icon = Raylib.ImageCopy(source);
    // Halving steps keep the small sizes sharp; one step straight to 16 px would alias.
    while (icon.Width / 2 >= size) Raylib.ImageResize(ref icon, icon.Width / 2, icon.Height / 2);
    if (icon.Width != size) Raylib.ImageResize(ref icon, size, size);
    var dir = Path.Combine(args[1], $"{size}x{size}");
    Directory.CreateDirectory(dir);
    var file = Path.Combine(dir, "quillix.png");
    if (!Raylib.ExportImage(icon, file))
    {
        Console.Error.WriteLine($"could not write {file}");
        return 1;
    }
    Raylib.UnloadImage(icon);
    Console.WriteLine(file);
}
Raylib.UnloadImage(source);
return 0;
