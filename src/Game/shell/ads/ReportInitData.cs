/*
 * Captures a start-up step with its result and the network state, all fixed when the record is
 * constructed.
 */
namespace OrvGame.AD;

/// <summary>Game start report.</summary>
public class ReportInitData : IZemroReport
{
    public int initid;
    public string initname;
    public int initresult;
    public string initerror;
    public string network;
    public string updatepkgid;
    public float updatepkgsize;

    public ReportInitData(int initID, string initName, int initResult, string initError, string updatePkgId, float updatePkgSize)
    {
        initid = initID;
        initname = initName;
        initresult = initResult;
        initerror = initError;
        updatepkgid = updatePkgId;
        updatepkgsize = updatePkgSize;
        // The probe runs once, here, so later network changes don't alter the record; a
        // reachability of Unknown is stored as "未知".
        network = DeviceNetwork.Describe(DeviceNetwork.Probe());
    }

    public override Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict)
    {
        dict["initname"] = initname;
        return dict;
    }
}
