using System.Net.NetworkInformation;

namespace OrvGame.AD;

/// <summary>How the device reaches the network.</summary>
public enum NetworkAccess
{
    Unknown = 0,
    NotReachable = 1,
    CarrierData = 2,
    LocalNetwork = 3,
}

/// <summary>
/// The device's network reachability as the report records see it. <see cref="Probe"/> is the seam for the
/// platform's own answer; until then any usable interface counts as a local network.
/// </summary>
public static class DeviceNetwork
{
    private sealed class Holder
    {
        public Func<NetworkAccess> Probe = ProbeInterfaces;
    }

    /// <summary>The running engine's probe.</summary>
    public static Func<NetworkAccess> Probe
    {
        get => Platform.EngineLocal<Holder>.Value.Probe;
        set => Platform.EngineLocal<Holder>.Value.Probe = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The report text of a reachability.</summary>
    public static string Describe(NetworkAccess access) => access switch
    {
        NetworkAccess.NotReachable => "未联网",
        NetworkAccess.CarrierData => "2G/3G/4G/5G",
        NetworkAccess.LocalNetwork => "wifi",
        _ => "未知",
    };

    private static NetworkAccess ProbeInterfaces()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkAccess.LocalNetwork : NetworkAccess.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkAccess.Unknown;
        }
    }
}
