namespace OrvGame.Services;

/// <summary>The kind of device the app runs on, as the asset host's folders name it.</summary>
public enum DevicePlatform
{
    PC,
    Android,
    IPhone,
    WebGL,
}

public static class DevicePlatforms
{
    /// <summary>The platform this process runs on.</summary>
    public static DevicePlatform Current { get; } =
        OperatingSystem.IsAndroid() ? DevicePlatform.Android
        : OperatingSystem.IsIOS() ? DevicePlatform.IPhone
        : OperatingSystem.IsBrowser() ? DevicePlatform.WebGL
        : DevicePlatform.PC;
}
