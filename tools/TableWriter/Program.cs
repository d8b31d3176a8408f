// Regenerates the binary game tables from their text sources:
//   dotnet run --project tools/TableWriter [repository root]
using OrvFramework.Runtime;

string root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRoot(Directory.GetCurrentDirectory());
string assets = Path.Combine(root, "src", "Game", "Assets");
string sources = Path.Combine(assets, "Tables");

ConfigurationData data;
try
{
    // A malformed table ends the run here with exit code 1, before any directory or file is
    // touched.
    data = ConfigurationTables.Load(sources);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Validation also comes before the first write, so broken rules leave the existing binary as it
// was; all messages are printed, then the count.
var errors = TableValidator.Validate(data, assets);
if (errors.Count > 0)
{
    errors.ForEach(Console.Error.WriteLine);
    Console.Error.WriteLine($"{errors.Count} table rule(s) broken; nothing written.");
    return 1;
}

// The authoring write-back: a temporary copy in StreamingAssets, then moved over the resource copy.
string streaming = Path.Combine(assets, "StreamingAssets");
Directory.CreateDirectory(streaming);
Directory.CreateDirectory(Path.Combine(assets, "Resources"));
// Set before SaveFile, which works through this static path.
ConfigurationDataManager.StreamingAssetsPath = streaming;
ConfigurationDataManager.SaveFile(data);
// The directory goes only when nothing is left in it, since this Delete overload throws on one
// that still has entries.
if (!Directory.EnumerateFileSystemEntries(streaming).Any())
{
    Directory.Delete(streaming);
}

Console.WriteLine($"{ConfigurationDataManager.LocalSavePath}: {new FileInfo(ConfigurationDataManager.LocalSavePath).Length} bytes from {ConfigurationTables.Tables.Count} tables.");
return 0;

static string FindRoot(string start)
{
    // Climbs from the start directory itself; Parent is null at the top of the drive, which ends
    // the loop and leads to the exception.
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Orv.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("Run from inside the repository or pass its root.");
}
