namespace Orvco;

/// <summary>How far the asset package has come. Nothing sets <see cref="Loading"/>.</summary>
public enum AssetBundleState
{
    Sleep = 0,
    Initialize = 1,
    CheckVersion = 2,
    Download = 3,
    Loading = 4,
    Finish = 5,
    Faild = 6,
}

/// <summary>The answer of a load with a callback.</summary>
public enum LoadAssetResult
{
    Success = 0,
    Faild = 1,
}
