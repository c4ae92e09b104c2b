using AssetGen;

// "levels <assets folder>" writes only the levels beside the pictures already there
if (args.Length == 2 && args[0] == "levels")
{
    Levels.WriteAll(Path.GetFullPath(args[1]));
    return 0;
}
string? outDir = null, contact = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--contact" && i + 1 < args.Length) contact = args[++i];
    else outDir ??= args[i];
}
if (outDir == null)
{
    Console.Error.WriteLine("usage: AssetGen <assets folder> [--contact sheet.png] | AssetGen levels <assets folder>");
    return 2;
}
return Generator.Run(Path.GetFullPath(outDir), contact);
