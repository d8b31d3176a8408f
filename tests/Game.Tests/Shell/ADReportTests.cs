/*
 * Checks how ad positions are numbered and what the ad, start and play reports write into their
 * dictionaries, including the order of the keys. Dict turns a report into the dictionary it fills,
 * and the tests compare that with the report's properties, as some properties are deliberately
 * absent from the output. The network probe and the clock are replaced for single tests and put
 * back afterwards.
 */
using Orvco;
using OrvGame.AD;

namespace Game.Tests.Shell;

/// <summary>
/// Tests of one collection do not run in parallel, which matters because the network probe replaced
/// below is static.
/// </summary>
[Collection(ShellSeamsCollection.Name)]
public class ADReportTests
{
    private static readonly DateTime MarchFirst = new(2024, 3, 1, 9, 5, 3);

    private static Dictionary<string, object?> Dict(IZemroReport report)
    {
        var dict = new Dictionary<string, object?>();
        // The first argument is read before the call, so this fails if the report swaps in another
        // dictionary through the ref parameter instead of filling the given one.
        Assert.Same(dict, report.GetDict(ref dict));
        return dict;
    }

    [Fact]
    public void Every_position_belongs_to_the_group_in_its_upper_bits()
    {
        foreach (EADPos pos in Enum.GetValues<EADPos>())
        {
            // A position is group * 256 + number, with the number from 1 to 255. For example, 2817
            // = 11 * 256 + 1 is number 1 of group 11.
            var group = (EAdPosType)((int)pos >> 8);
            Assert.True(Enum.IsDefined(group), $"{pos} has no group");
            Assert.InRange((int)pos & 0xFF, 1, 255);
            // These two names carry no group prefix, so their groups are checked one by one after
            // the loop.
            if (pos is not (EADPos.None or EADPos.全屏广告))
            {
                Assert.StartsWith(group + "_", pos.ToString());
            }
        }

        Assert.Equal(EAdPosType.全屏广告, (EAdPosType)((int)EADPos.全屏广告 >> 8));
        Assert.Equal(EAdPosType.空, (EAdPosType)((int)EADPos.None >> 8));
    }

    [Fact]
    public void Button_report_names_the_position_and_its_group()
    {
        var report = new ReportADBtnShow(2817);
        Assert.Equal(("帝尊大厦_更换租客", "帝尊大厦"), (report.ad_position, report.ad_position_type));

        var dict = Dict(report);
        Assert.Equal(["ad_type", "rit_id", "ad_position", "ad_position_type"], dict.Keys);
        Assert.Equal("激励视频", dict["ad_type"]);
        // The key is written even though it has no value.
        Assert.Null(dict["rit_id"]);
    }

    [Fact]
    public void Unknown_positions_are_written_as_numbers()
    {
        // 9999 is no defined position, and its group 9999 >> 8 = 39 is not defined either, so both
        // fall back to digits. The scene becomes 0, and none of these four values reaches the
        // dictionary.
        var report = new ReportADShow(9999);
        Assert.Equal(("9999", "39", "0", "9999"), (report.ad_position, report.ad_position_type, report.rit_scene, report.rit_scene_describe));
        Assert.Equal(["ad_type", "rit_id"], Dict(report).Keys);
        Assert.Equal(["ad_type", "rit_id"], Dict(new ReportADSend("code", "ok")).Keys);
    }

    /// <summary>
    /// A skipped ad and a failed one give the same text, so the report does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(EADResult.成功, "成功")]
    [InlineData(EADResult.跳过, "强关")]
    [InlineData(EADResult.失败, "强关")]
    public void Show_end_reports_success_or_forced_close(EADResult result, string text)
    {
        var dict = Dict(ADReports.ShowEnd((int)EADPos.小游戏_提示, result));
        Assert.Equal(["ad_type", "rit_id", "ad_position", "ad_position_type", "result"], dict.Keys);
        Assert.Equal(("小游戏_提示", "小游戏", text), (dict["ad_position"], dict["ad_position_type"], dict["result"]));
    }

    [Theory]
    [InlineData(NetworkAccess.NotReachable, "未联网")]
    [InlineData(NetworkAccess.CarrierData, "2G/3G/4G/5G")]
    [InlineData(NetworkAccess.LocalNetwork, "wifi")]
    [InlineData(NetworkAccess.Unknown, "未知")]
    public void Start_report_carries_the_network_and_writes_only_its_name(NetworkAccess access, string text)
    {
        // The probe is shared by the whole process; the finally block restores it even when an
        // assertion fails.
        Func<NetworkAccess> saved = DeviceNetwork.Probe;
        DeviceNetwork.Probe = () => access;
        try
        {
            ReportInitData report = ADReports.GameInit();
            Assert.Equal((1, "启动", 1, "", text, "-1", -1f),
                (report.initid, report.initname, report.initresult, report.initerror, report.network, report.updatepkgid, report.updatepkgsize));
            Assert.Equal(new Dictionary<string, object?> { ["initname"] = "启动" }, Dict(report));
        }
        finally
        {
            DeviceNetwork.Probe = saved;
        }
    }

    /// <summary>
    /// The entries are functions so that each report is built inside the test, under its clock and
    /// culture. Amounts of money are expected as double even when given as a whole number, while
    /// days and counts stay int.
    /// </summary>
    public static readonly TheoryData<Func<(EADReportType, IZemroReport)>, EADReportType, string, object> Builders = new()
    {
        { () => ADReports.DayIncreased(1), EADReportType.玩家天数, "Day", 1 },
        { () => ADReports.BoxOpened(8_800), EADReportType.购买货箱, "Money", 8_800d },
        { () => ADReports.InventoryLooksChanged(2), EADReportType.查看货物清单, "Number", 2 },
        { () => ADReports.StockBought(0), EADReportType.购买股份, "Money", 0d },
        { () => ADReports.LandBought(1.5e7), EADReportType.建造建筑, "Money", 1.5e7 },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Play_reports_are_stamped_with_the_local_time_whatever_the_culture(
        Func<(EADReportType, IZemroReport)> build, EADReportType type, string key, object value)
    {
        using var _ = new SeamScope(now: MarchFirst);
        // The empty name is the invariant culture. The others differ in time separator, calendar
        // or number format, any of which would change the stamp if the current culture were used.
        foreach (string culture in new[] { "", "fi-FI", "ar-SA", "fr-FR" })
        {
            var (builtType, record) = Cultures.Under(culture, build);
            Assert.Equal(type, builtType);
            var dict = Dict(record);
            Assert.Equal(["UpdateTime", key], dict.Keys);
            Assert.Equal("2024-03-01 09:05:03", dict["UpdateTime"]);
            Assert.Equal(value, dict[key]);
        }
    }
}
