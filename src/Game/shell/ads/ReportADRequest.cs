/*
 * Holds what happened to an ad as text fields, ready to be written out as key-value pairs.
 * Constructors turn the integer position into names at once, so a finished record needs no enum
 * lookup later. GetDict fills a dictionary supplied by the caller; the button-show and show-end
 * records run the base version first, then add their own keys to the same instance.
 */
namespace OrvGame.AD;

/// <summary>Base of the ad reports: a rewarded-video request.</summary>
public class ReportADRequest : IZemroReport
{
    public string ad_type;
    public string? rit_id;

    public ReportADRequest() => ad_type = "激励视频";

    /// <summary>
    /// Writes through the indexer, so a key already present is overwritten rather than throwing;
    /// dict must not be null.
    /// </summary>
    public override Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict)
    {
        dict["ad_type"] = ad_type;
        dict["rit_id"] = rit_id;
        return dict;
    }

    /// <summary>The member name of the position, or its number when it is no member.</summary>
    protected static string PositionName(int adPos) => ((EADPos)adPos).ToString();

    /// <summary>The member name of the position's placement group, or its number.</summary>
    protected static string PositionTypeName(int adPos) => ((EAdPosType)(adPos >> 8)).ToString();
}

public class ReportADSend : ReportADRequest
{
    public string ad_code;
    public string result;

    public ReportADSend(string code, string resultDesc)
    {
        ad_code = code;
        result = resultDesc;
    }
}

/// <summary>An ad button was shown.</summary>
public class ReportADBtnShow : ReportADRequest
{
    public string ad_position;
    public string ad_position_type;

    public ReportADBtnShow(int adPos)
    {
        ad_position = PositionName(adPos);
        // Position 515 shifted right by 8 bits is 2, giving "电脑城"; 4352 gives 17, which EAdPosType
        // lacks, so the text is "17".
        ad_position_type = PositionTypeName(adPos);
    }

    public override Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict)
    {
        base.GetDict(ref dict);
        dict["ad_position"] = ad_position;
        dict["ad_position_type"] = ad_position_type;
        return dict;
    }
}

public class ReportADShow : ReportADRequest
{
    public string ad_position;
    public string ad_position_type;
    public string rit_scene;
    public string rit_scene_describe;

    public ReportADShow(int adPos)
    {
        ad_position = PositionName(adPos);
        ad_position_type = PositionTypeName(adPos);
        rit_scene = "0";
        // Reuses the name resolved above, so both fields start with the same text.
        rit_scene_describe = ad_position;
    }
}

/// <summary>An ad finished: "成功" or "强关".</summary>
public class ReportADShowEnd : ReportADRequest
{
    public string ad_position;
    public string ad_position_type;
    public string result;

    public ReportADShowEnd(int adPos, string resultDesc)
    {
        ad_position = PositionName(adPos);
        ad_position_type = PositionTypeName(adPos);
        // Stored as given; ADReports.ShowEnd passes "强关" for 跳过 as well as 失败.
        result = resultDesc;
    }

    public override Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict)
    {
        base.GetDict(ref dict);
        dict["ad_position"] = ad_position;
        dict["ad_position_type"] = ad_position_type;
        dict["result"] = result;
        return dict;
    }
}
