using ArtGen;
using Platform.Imaging;

// Regenerates the game's art and sounds from src/Game/Assets/Recipes.
//   dotnet run --project tools/ArtGen                     write every generated file
//   dotnet run --project tools/ArtGen -- --check          only report files that are missing or out of date
//   dotnet run --project tools/ArtGen -- --contact a.png  also compose a contact sheet of all pictures
//                                         (--only TEXT keeps the pictures whose path holds TEXT)
string? root = null, contact = null, only = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--contact" when i + 1 < args.Length: contact = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --root DIR, --check, --contact FILE.png [--only TEXT].");
            return 2;
    }
}
try
{
    root ??= RecipeBook.FindRepoRoot(Directory.GetCurrentDirectory());
    var book = RecipeBook.Load(RecipeBook.RecipesFolder(root));
    var files = ArtBuild.Build(book);
    var assets = RecipeBook.AssetRoot(root);
    if (contact is not null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(contact))!);
        Png.Save(ContactSheet.Compose(files.Where(f => only is null || f.Path.Contains(only, StringComparison.Ordinal))), contact);
        Console.WriteLine($"Contact sheet: {contact}");
    }
    if (check)
    {
        var stale = ArtBuild.Stale(files, assets);
        foreach (var (path, why) in stale) Console.WriteLine($"out of date: {path}: {why}");
        Console.WriteLine(stale.Count == 0 ? $"All {files.Count} generated files are current." : $"{stale.Count} of {files.Count} files are out of date.");
        return stale.Count == 0 ? 0 : 1;
    }
    ArtBuild.Write(files, assets);
    long bytes = files.Sum(f => new FileInfo(Path.Combine(assets, f.Path)).Length);
    Console.WriteLine($"Wrote {files.Count} files ({bytes / 1024} KiB) under {assets}.");
    return 0;
}
catch (RecipeException e)
{
    Console.Error.WriteLine($"Recipe error: {e.Message}");
    return 1;
}
