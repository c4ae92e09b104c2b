/*
 * Reads the folder and optional contact path, then exits with Generator.Run's result, or 2 without
 * a folder.
 */
using AssetGen;

string? outDir = null, contact = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--contact" && i + 1 < args.Length) contact = args[++i];
    else outDir ??= args[i];
}
if (outDir == null)
{
    Console.Error.WriteLine("usage: AssetGen <assets folder> [--contact sheet.png]");
    return 2;
}
return Generator.Run(Path.GetFullPath(outDir), contact);
