/*
 * Renders the game's icon to PNG, ICO and ICNS files in the folder given as the only argument,
 * returning 2 on wrong usage.
 */
using System.Globalization;
using Talon.Game.Art;

// Usage: IconWriter FOLDER — writes talon-<size>.png for every size, talon.png (256), talon.ico and talon.icns.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconWriter FOLDER");
    return 2;
}

// Creates the folder if needed and accepts an existing one; icon files already there are
// overwritten.
var folder = Directory.CreateDirectory(args[0]).FullName;
foreach (var size in GameIcon.FileSizes)
{
    File.WriteAllBytes(Path.Combine(folder, $"talon-{size.ToString(CultureInfo.InvariantCulture)}.png"), GameIcon.Png(size));
}

File.WriteAllBytes(Path.Combine(folder, "talon.png"), GameIcon.Png(256));
File.WriteAllBytes(Path.Combine(folder, "talon.ico"), GameIcon.Ico());
File.WriteAllBytes(Path.Combine(folder, "talon.icns"), GameIcon.Icns());
Console.WriteLine($"icons written to '{folder}'");
return 0;
