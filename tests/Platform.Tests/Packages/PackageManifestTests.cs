/*
 * Checks two filters on names: a bundle name must be a bare file name, and an asset path must lie
 * below Assets/ or comes back as null.
 */
using Platform.Packages;

namespace Platform.Tests.Packages;

/// <summary>What an asset host may name: bundle files and asset paths.</summary>
public sealed class PackageManifestTests
{
    [Fact]
    public void Bundle_names_and_asset_paths_from_the_host_stay_inside_their_roots()
    {
        Assert.True(PackageManifest.IsPlainName("ui_main-1.bundle"));
        Assert.All(new[] { "", "..", ".", "a/b", "a\\b", "../x", "x:y", "名字" }, name => Assert.False(PackageManifest.IsPlainName(name)));
        // Backslashes turn into slashes and the "." step drops out.
        Assert.Equal("Assets/Art/x.png", PackageManifest.ConfineAssetPath("Assets\\Art/./x.png"));
        Assert.All(new[] { "Assets/../x", "../Assets/x", "/etc/passwd", "C:/x", "Other/x", "Assets" },
            path => Assert.Null(PackageManifest.ConfineAssetPath(path)));
    }
}
