/*
 * Checks loaded game tables against the rules that the features depend on and returns the broken
 * ones as a list of messages instead of stopping at the first. Validate creates that list, hands
 * it to a Checker, and passes the Checker through one method per feature area, so the list is the
 * state they share. The null check on the tables must run first, because the later methods read
 * the lists directly. Picture checks run when an asset folder is given. Lottery and conversation
 * rules go deeper: ExpectedPayout averages what a ticket row pays, and PathsFinish and
 * CheckWatchCycles walk the story as a graph.
 */
using System.Globalization;
using System.Reflection;

namespace OrvFramework.Runtime;

/// <summary>
/// Checks the rules the features rely on in the game tables: unique keys, required rows and counts, references between
/// tables, ascending thresholds and readable texts. Each broken rule gives one message naming the table and row.
/// </summary>
public static class TableValidator
{
    /// <summary>The buildings the real-estate manager keeps a state for.</summary>
    public const int BuildingCount = 15;

    /// <summary>The land plots of the land map.</summary>
    public const int PlotCount = 5;

    /// <summary>Rows the tower window shows at once.</summary>
    public const int TowerColumn = 7;

    /// <summary>Rows the ranking list keeps (the player beyond it is "100+").</summary>
    public const int MaxRankingRows = 100;

    /// <summary>The tower's top floor: the tower list gives floors 106 to 108 their place badges.</summary>
    public const int TowerTopFloor = 108;

    /// <summary>The longest rank or tower title the hub header and the player card have room for.</summary>
    public const int MaxTitleLength = 8;

    /// <summary>The most pieces an antique's piece template has; its special pieces are numbered within it.</summary>
    public const int MaxAntiquePieces = 8;

    /// <summary>Texts shown when the player holds no title; a row must not look the same.</summary>
    private static readonly string[] NoTitles = [GameValue.NoRanking, GameValue.NoTitle];

    /// <summary>Places in the home's garage.</summary>
    public const int GarageSize = 6;

    /// <summary>Doors of the feast guest window; each feast kind needs a beauty row for every one.</summary>
    public const int FeastDoors = 3;

    /// <summary>Gift tabs of the beauty window, one per gift.</summary>
    public const int GiftTabs = 4;

    /// <summary>The beauties the intimacy tasks look for by name.</summary>
    public static readonly string[] TaskBeauties = ["莉莉", "曼曼", "梦琪", "嫣然", "璐璐", "芳芳", "白桃", "妙雪"];

    /// <summary>The scratch-ticket kinds, by the names the rows use.</summary>
    public static readonly string[] TicketKinds =
    [
        "ChineseDragon", "Aglod", "VeryBullish", "GoodLucky", "ChangeEvery", "GodOfWealth",
        "SurpriseChineseDragon", "SurpriseAglod", "SurpriseVeryBullish", "SurpriseGoodLucky", "SurpriseChangeEvery", "SurpriseGodOfWealth",
    ];

    /// <summary>The share of its price an online-shop box fetches on average, sold without ads: even sold double it loses.</summary>
    public const double MinBoxReturn = 0.4, MaxBoxReturn = 0.5;

    /// <summary>The share of its box's price one computer-city good is worth on average: five of them, even sold double, lose.</summary>
    public const double MinCaseShare = 0.08, MaxCaseShare = 0.1;
    /// <summary>The symbols the ticket art has a picture for ("Lott_icon_{symbol}.png"), by the kinds that print symbols.</summary>
    public static readonly string[] DragonSymbols = ["dragon", "coin", "ingot", "lantern", "fu", "firecracker", "bell", "fish", "peach"];

    /// <summary>
    /// CheckPrizeRow compares entries with these as exact text, so "1" is known while "01" or " 1"
    /// is reported.
    /// </summary>
    public static readonly string[] BullSymbols = ["1", "2", "3", "4"];

    /// <summary>The rows of prizes a GodOfWealth ticket has room for.</summary>
    public const int GodOfWealthRows = 6;

    /// <summary>The largest ticket number the two-to-four digit displays show.</summary>
    public const int MaxTicketNumber = 9_999;

    /// <summary>
    /// CheckTexts looks for these anywhere inside a text and ignores case, so an entry also hits as
    /// part of a longer word: "XXXL" contains "xxx" and is reported. Keep new entries long or odd
    /// enough not to occur in real texts.
    /// </summary>
    private static readonly string[] Placeholders = ["测试", "xxx", "todo", "fixme", "tbd", "lorem", "placeholder", "占位"];

    /// <summary>
    /// Every rule broken by the rows; with <paramref name="assetRoot"/> (the folder holding "Art") also every picture
    /// and atlas sprite the rows name that is not there.
    /// </summary>
    public static List<string> Validate(ConfigurationData data, string? assetRoot = null)
    {
        var errors = new List<string>();
        // The Checker writes into this same list, so errors.Count and the returned value reflect
        // what the checks add.
        var check = new Checker(errors);
        CheckTablesPresent(data, check);
        // A table that is null would throw in the methods below, which enumerate the lists without
        // testing them. The run therefore ends here with just the missing tables named; an empty
        // table is not null and goes on to its own count rules.
        if (errors.Count > 0)
        {
            return errors;
        }

        CheckTexts(data, check);
        CheckRanking(data, check);
        CheckTower(data, check);
        CheckRealEstate(data, check);
        // The picture check reads the disk, so a caller that has just the rows leaves assetRoot
        // null and still gets the data rules.
        if (assetRoot != null)
        {
            CheckRealEstateArt(data, assetRoot, check);
        }

        CheckHome(data, check);
        CheckFeasts(data, check);
        CheckBoxes(data, check);
        CheckAntiques(data, check);
        CheckParcels(data, check);
        CheckChat(data, check);
        CheckStory(data, check);
        CheckEncounters(data, check);
        CheckLottery(data, check);
        return errors;
    }

    /// <summary>
    /// Collects failures for the whole run. A failed rule adds a message and returns normally, so
    /// callers need their own guard before using a value that a failed rule has just shown to be
    /// missing or empty.
    /// </summary>
    private sealed class Checker(List<string> errors)
    {
        /// <summary>
        /// The message is built before the call whether or not the condition holds, so an
        /// expression inside it must also work for good rows and must cope with null fields.
        /// </summary>
        public void That(bool condition, string message)
        {
            if (!condition)
            {
                errors.Add(message);
            }
        }

        /// <summary>
        /// Groups the rows by key and gives one message per key that occurs more than once: keys 4,
        /// 4, 4, 7 give a single message saying that 4 is used by 3 rows. A tuple as key makes the
        /// combination unique instead of its parts. Null keys form a group too, so two rows without
        /// a key count as duplicates.
        /// </summary>
        public void Unique<T, TKey>(string table, IEnumerable<T> rows, Func<T, TKey> key)
        {
            foreach (var group in rows.GroupBy(key).Where(g => g.Count() > 1))
            {
                errors.Add($"{table}: key {group.Key} is used by {group.Count()} rows.");
            }
        }

        /// <summary>
        /// Null, empty and all-blank texts fail alike. The row is passed whole so that Describe can
        /// name it in the message.
        /// </summary>
        public void Text(string table, object row, string field, string? text)
        {
            That(!string.IsNullOrWhiteSpace(text), $"{table} {Describe(row)}: {field} is empty.");
        }

        /// <summary>
        /// Names a row by the first public field that reflection returns, for example "GuiID 7".
        /// Moving another field to the front of a row type changes what the messages show, and a
        /// type without public fields would make First throw.
        /// </summary>
        public static string Describe(object row)
        {
            var key = row.GetType().GetFields().First();
            return $"{key.Name} {key.GetValue(row)}";
        }
    }

    private static void CheckTablesPresent(ConfigurationData data, Checker check)
    {
        foreach (var table in ConfigurationTables.Tables)
        {
            check.That(table.GetValue(data) != null, $"{table.Name}: the table is missing.");
        }
    }

    /// <summary>No text a player could see may be a placeholder.</summary>
    private static void CheckTexts(ConfigurationData data, Checker check)
    {
        // Walks every table and field by reflection, so a text field or table added later is
        // covered without a change here, provided its type has an arm in the switch below.
        foreach (var table in ConfigurationTables.Tables)
        {
            foreach (object row in (System.Collections.IEnumerable)table.GetValue(data)!)
            {
                foreach (var field in row.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // Brings the text-bearing field types to one sequence of strings. A null field
                    // matches none of the type patterns and ends in the empty default, as numbers
                    // and enums do. A new record type that holds text needs its own arm or its
                    // texts go unchecked.
                    var texts = field.GetValue(row) switch
                    {
                        string s => [s],
                        List<string> list => list,
                        List<ChatTiggerInfo> infos => infos.Select(i => i.value),
                        List<TaskEvent> events => events.Select(e => e.endValue),
                        _ => Enumerable.Empty<string>(),
                    };
                    foreach (string? text in texts)
                    {
                        // A list may hold null items, so the null test comes before Contains.
                        // FirstOrDefault yields null when no placeholder matches, which is the
                        // passing case, and at most one placeholder is named per text.
                        string? found = text == null ? null : Placeholders.FirstOrDefault(p => text.Contains(p, StringComparison.OrdinalIgnoreCase));
                        check.That(found == null, $"{table.Name} {Checker.Describe(row)}: {field.Name} holds the placeholder \"{found}\".");
                    }
                }
            }
        }
    }

    private static void CheckRanking(ConfigurationData data, Checker check)
    {
        var rows = data.rankingListDatas;
        check.That(rows.Count > 0 && rows.Count <= MaxRankingRows, $"rankingListDatas: {rows.Count} rows, expected 1 to {MaxRankingRows}.");
        check.Unique("rankingListDatas", rows, r => r.GuiID);
        check.Unique("rankingListDatas", rows, r => r.title);
        for (int i = 0; i < rows.Count; i++)
        {
            check.Text("rankingListDatas", rows[i], "title", rows[i].title);
            // Thresholds must rise strictly in table order: 100, 200, 200 is reported at the third
            // row. The test on i comes first because row 0 has no predecessor to read.
            check.That(i == 0 || rows[i].requireProperty > rows[i - 1].requireProperty,
                $"rankingListDatas GuiID {rows[i].GuiID}: requireProperty {rows[i].requireProperty} does not rise above the row before.");

            // Titles need fixed assets strictly above the threshold, so a new life with none holds no title.
            check.That(rows[i].requireProperty >= 0, $"rankingListDatas GuiID {rows[i].GuiID}: requireProperty must not be negative.");
            CheckTitle(check, $"rankingListDatas GuiID {rows[i].GuiID}", rows[i].title);
        }
    }

    /// <summary>
    /// Shared by the ranking rows and the tower floors, which both supply titles. A null title
    /// passes here because the callers report it through Text. Length counts UTF-16 units, so a
    /// common Chinese character counts as one.
    /// </summary>
    private static void CheckTitle(Checker check, string where, string? title)
    {
        check.That(title == null || !NoTitles.Contains(title), $"{where}: the title \"{title}\" is the text shown for no title.");
        check.That(title == null || title.Length <= MaxTitleLength, $"{where}: the title \"{title}\" is longer than {MaxTitleLength} characters.");
    }

    private static void CheckTower(ConfigurationData data, Checker check)
    {
        var floors = data.emperorBuildDatas;
        var tenants = data.emperorBuildLeasePersonDatas;
        check.That(floors.Count >= TowerColumn, $"emperorBuildDatas: {floors.Count} floors, the tower window needs at least {TowerColumn}.");
        // The exact count goes together with the GuiID rule below: 108 rows numbered by position
        // make the last row floor 108. With fewer than 7 rows both this message and the one above
        // appear.
        check.That(floors.Count == TowerTopFloor, $"emperorBuildDatas: {floors.Count} floors, the tower list marks floors up to {TowerTopFloor}.");
        check.Unique("emperorBuildDatas", floors, f => f.title);
        check.Unique("emperorBuildLeasePersonDatas", tenants, t => t.GuiID);
        foreach (var tenant in tenants)
        {
            check.Text("emperorBuildLeasePersonDatas", tenant, "companyName", tenant.companyName);
            check.Text("emperorBuildLeasePersonDatas", tenant, "roleFacade", tenant.roleFacade);

            // The tower shows a tenant as "出租给{0}公司".
            check.That(tenant.companyName is not { } name || !(name.EndsWith("公司", StringComparison.Ordinal) || name.EndsWith("所", StringComparison.Ordinal)),
                $"emperorBuildLeasePersonDatas GuiID {tenant.GuiID}: companyName \"{tenant.companyName}\" reads badly before \"公司\".");
        }

        for (int i = 0; i < floors.Count; i++)
        {
            var floor = floors[i];
            string where = $"emperorBuildDatas GuiID {floor.GuiID}";
            // Ties a floor's number to its position, so index 0 is floor 1 and index 107 is floor
            // 108. Inserting or reordering a row is reported at every row whose number no longer
            // fits.
            check.That(floor.GuiID == i + 1, $"{where}: row {i} must be floor {i + 1}.");
            check.Text("emperorBuildDatas", floor, "title", floor.title);
            CheckTitle(check, where, floor.title);
            check.Text("emperorBuildDatas", floor, "orgComepanyName", floor.orgComepanyName);
            check.That(floor.sell > 0 && floor.fixedProperty > 0 && floor.buyRequire >= 0, $"{where}: sell and fixedProperty must be positive.");
            // Equal neighbours are allowed here, unlike in the ranking. The price and the
            // requirement are compared separately, so a floor that costs more but asks less than
            // the one beneath is still reported.
            check.That(i == 0 || (floor.sell >= floors[i - 1].sell && floor.buyRequire >= floors[i - 1].buyRequire),
                $"{where}: price and requirement must not fall below the floor beneath.");
            var holders = Numbers(floor.holders);
            var prices = Numbers(floor.prices);
            check.That(holders != null && prices != null, $"{where}: holders and prices must be numbers separated by ';'.");
            // Numbers returns null when any part fails to parse. The message is already recorded,
            // and the rules below count and enumerate both lists, so the rest of this floor is
            // skipped.
            if (holders == null || prices == null)
            {
                continue;
            }

            // Holders and prices are parallel lists, matched by position: "3;8" with "500;900"
            // pairs two and two. Because List drops empty parts, "3;;8" also counts as two
            // holders.
            check.That(holders.Count > 0 && holders.Count == prices.Count, $"{where}: {holders.Count} holders for {prices.Count} prices.");
            check.That(prices.All(p => p > 0), $"{where}: every rent must be positive.");
            foreach (double holder in holders)
            {
                // Holder ids were parsed as doubles and are compared with GuiID by value, so "3"
                // and "3.0" name the same tenant.
                check.That(tenants.Any(t => t.GuiID == holder), $"{where}: tenant {holder} is not in emperorBuildLeasePersonDatas.");
            }
        }
    }

    private static void CheckRealEstate(ConfigurationData data, Checker check)
    {
        var plots = data.landSalesDatas;
        check.Unique("landSalesDatas", plots, p => p.ID);
        // Plots 0 to 4 must exist. Rows with other ids are not rejected by this loop, which asks
        // for presence and not for an exact set.
        for (uint id = 0; id < PlotCount; id++)
        {
            check.That(plots.Any(p => p.ID == id), $"landSalesDatas: plot {id} has no row.");
        }

        foreach (var plot in plots)
        {
            check.Text("landSalesDatas", plot, "Name", plot.Name);
            check.That(plot.PurchasePrice > 0 && plot.Property > 0 && plot.TimeLimit > 0,
                $"landSalesDatas ID {plot.ID}: PurchasePrice, Property and TimeLimit must be positive.");
        }

        var builds = data.realEstateBuildDatas;
        check.Unique("realEstateBuildDatas", builds, b => b.Guid);
        // Guid identifies a row, while the pair of ID and Level identifies one stage of one
        // building. Both need to be unique, since the lookups below take the first row that
        // matches a pair.
        check.Unique("realEstateBuildDatas", builds, b => (b.ID, b.Level));
        for (uint id = 0; id < BuildingCount; id++)
        {
            // Sorted by Level, so the rules below do not depend on the order of the rows in the
            // table. This differs from the home goods, where table order itself is checked.
            var levels = builds.Where(b => b.ID == id).OrderBy(b => b.Level).ToList();
            string where = $"realEstateBuildDatas building {id}";
            check.That(levels.Count >= 2, $"{where}: needs a level-1 row and a final row.");
            // The rules below read levels[0] and levels[^1], which would throw on an empty list.
            // The count rule above has already reported the building.
            if (levels.Count == 0)
            {
                continue;
            }

            // Compares the sorted levels with 1 to n: levels 1, 2, 4 are held against 1, 2, 3 and
            // fail at the third. A duplicate such as 1, 2, 2 fails in the same way.
            check.That(levels.Select(b => b.Level).SequenceEqual(Enumerable.Range(1, levels.Count).Select(l => (uint)l)),
                $"{where}: levels must run 1, 2, 3 … without gaps.");
            check.That(levels.All(b => b.AreaID == levels[0].AreaID), $"{where}: every level must stand on the same plot.");
            check.That(plots.Any(p => p.ID == levels[0].AreaID), $"{where}: plot {levels[0].AreaID} is not in landSalesDatas.");
            check.That(levels[^1].Money <= 0, $"{where}: the last row must have Money 0 to mark the final form.");
            // Stops before the last row, which marks the final form. That row is therefore free of
            // the price, time, production and text rules here, though CheckRealEstateArt still
            // looks for its pictures.
            for (int i = 0; i < levels.Count - 1; i++)
            {
                var row = levels[i];
                check.That(row.Money > 0, $"{where} level {row.Level}: Money must be positive below the final row.");
                check.That(row.BuildingTime >= 0 && row.ProducTime > 0 && row.ProducMoney > 0,
                    $"{where} level {row.Level}: BuildingTime must not be negative; ProducTime and ProducMoney must be positive.");
                check.Text("realEstateBuildDatas", row, "Name", row.Name);
                check.Text("realEstateBuildDatas", row, "SpriteAspect", row.SpriteAspect);
            }

            check.That(levels[0].Property > 0, $"{where}: the level-1 row must give fixed assets.");
        }

        // The loop above visits ids 0 to 14, so a row with a higher id would otherwise get by
        // without any of the level rules. This catches it.
        check.That(builds.All(b => b.ID < BuildingCount), $"realEstateBuildDatas: building ids run 0 to {BuildingCount - 1}.");

        var market = data.realEstateFluctuateDatas;
        check.That(market.Count > 0, "realEstateFluctuateDatas: the market needs at least the row with ID 1.");
        for (int i = 0; i < market.Count; i++)
        {
            // IDs equal position plus one, so a row can be found by index: ID 3 stands at index 2.
            // Sorting or removing rows without renumbering breaks this.
            check.That(market[i].ID == i + 1, $"realEstateFluctuateDatas row {i}: IDs must run 1, 2, 3 … in table order.");
            check.That(market[i].Value > 0, $"realEstateFluctuateDatas ID {market[i].ID}: Value must be positive.");
            check.Text("realEstateFluctuateDatas", market[i], "Des", market[i].Des);
        }

        check.That(market.Any(m => m.ADWeight > 0), "realEstateFluctuateDatas: some row needs a positive ADWeight.");

        // Until a report ad draws another, every run prices land by row 1.
        check.That(market.Count == 0 || market[0].Value == 1, "realEstateFluctuateDatas: row 1 is the market of every new run and must have Value 1.");

        // A building goes from level 2 to the level whose next row has no price; the window reads each level's next row.
        for (uint id = 0; id < BuildingCount; id++)
        {
            // Climbs from level 1 as long as the building has a row for the level, so a building
            // without rows is passed over; the count rule above has reported it.
            for (uint level = 1; builds.Any(b => b.ID == id && b.Level == level); level++)
            {
                var next = builds.FirstOrDefault(b => b.ID == id && b.Level == level + 1);
                check.That(next != null, $"realEstateBuildDatas building {id}: level {level} can be reached but has no row {level + 1} above it.");
                // The climb may end at level 3 or higher, when the next row has no price. With
                // rows 1 to 4 and Money 0 on row 4, level 3 sees row 4 and stops cleanly. With
                // rows 1 to 3 and Money 0 on row 3, level 2 does not stop, level 3 finds no row 4,
                // and the building is reported. In effect a building needs four rows.
                if (next == null || (level >= 3 && next.Money <= 0))
                {
                    break;
                }
            }
        }
    }

    /// <summary>The pictures of the buildings' levels and the atlas sprites of their staff and tiles.</summary>
    private static void CheckRealEstateArt(ConfigurationData data, string assetRoot, Checker check)
    {
        string atlasPath = Path.Combine(assetRoot, "Art", "Atlas", "RealEstateItem.spriteatlas");
        // Stays empty when the atlas file does not exist, so a missing atlas shows up as a message
        // for each sprite looked up below and not as an exception.
        var atlas = new HashSet<string>();
        if (File.Exists(atlasPath))
        {
            // The atlas is read as JSON with a "sprites" array of objects that have a "name". A
            // file with another structure makes the parse or GetProperty throw, so the error
            // reaches the caller of Validate and not the message list.
            using var index = System.Text.Json.JsonDocument.Parse(File.ReadAllText(atlasPath));
            foreach (var sprite in index.RootElement.GetProperty("sprites").EnumerateArray())
            {
                atlas.Add(sprite.GetProperty("name").GetString() ?? "");
            }
        }

        foreach (string name in (string[])["+", "jiahao", "Slider01_Fill_Green", "Slider01_Fill_Yellow"])
        {
            check.That(atlas.Contains(name), $"RealEstateItem atlas: the house tiles need the sprite \"{name}\".");
        }

        foreach (var row in data.realEstateBuildDatas)
        {
            // Runs over every building row, the final one included. A null SpriteAspect turns into
            // the file name ".png", so a row without a name is reported here as having no picture.
            string picture = Path.Combine(assetRoot, "Art", "UI", "Textures", "RealEstate", "Item", row.SpriteAspect + ".png");
            check.That(File.Exists(picture), $"realEstateBuildDatas Guid {row.Guid}: no picture Art/UI/Textures/RealEstate/Item/{row.SpriteAspect}.png.");
            check.That(atlas.Contains(row.SpriteStaff), $"realEstateBuildDatas Guid {row.Guid}: no staff sprite \"{row.SpriteStaff}\" in the RealEstateItem atlas.");
        }

        foreach (var plot in data.landSalesDatas)
        {
            string scene = Path.Combine(assetRoot, "Art", "UI", "Textures", "RealEstate", "Item", $"Scene_{plot.ID}.png");
            check.That(File.Exists(scene), $"landSalesDatas ID {plot.ID}: no street picture Art/UI/Textures/RealEstate/Item/Scene_{plot.ID}.png.");
        }
    }

    private static void CheckHome(ConfigurationData data, Checker check)
    {
        var goods = data.homeGoodsDatas;
        check.Unique("homeGoodsDatas", goods, g => g.ID);
        foreach (var good in goods)
        {
            string where = $"homeGoodsDatas ID {good.ID}";
            check.That(good.ID != 0, $"{where}: 0 marks an empty slot and cannot be a good.");
            // Max is a defined member of the enum but not a slot, so IsDefined alone would let it
            // through. IsDefined in turn rejects numbers that have no member.
            check.That(good.BuildType != GoodsBuildType.Max && Enum.IsDefined(good.BuildType), $"{where}: BuildType {good.BuildType} is not a slot.");
            check.That(good.Level >= 1 && good.Price > 0 && good.Fixedassets >= 0 && good.TimeLimit > 0,
                $"{where}: Level from 1, a positive Price and TimeLimit are required.");
            check.Text("homeGoodsDatas", good, "Name", good.Name);
            check.Text("homeGoodsDatas", good, "SpriteAspect", good.SpriteAspect);
            check.Text("homeGoodsDatas", good, "Icon", good.Icon);
            check.That(good.Fixedassets <= good.Price, $"{where}: Fixedassets above the Price.");
        }

        // The shop shows the level above the one owned: each slot counts 1, 2, 3 … in table order, all on one tab.
        foreach (var slot in goods.GroupBy(g => g.BuildType))
        {
            // The rows are not sorted first: a slot whose rows stand as levels 2, 1, 3 fails even
            // though no level is missing. Rows of other slots may stand between them, because the
            // grouping keeps the order within a slot.
            check.That(slot.Select(g => g.Level).SequenceEqual(Enumerable.Range(1, slot.Count())),
                $"homeGoodsDatas {slot.Key}: Levels must run 1, 2, 3 … in table order.");
            check.That(slot.Select(g => g.GoodsType).Distinct().Count() == 1, $"homeGoodsDatas {slot.Key}: every level belongs on one tab.");
        }

        check.That(goods.Count(g => g.BuildType == GoodsBuildType.Car) <= GarageSize, $"homeGoodsDatas: more cars than the {GarageSize} garage places.");
        // Each pair links a vehicle to the parking it depends on. The rule holds when no such
        // vehicle is in the table, and needs at least one parking row as soon as one is.
        foreach ((GoodsBuildType vehicle, GoodsBuildType parking) in new[] { (GoodsBuildType.Car, GoodsBuildType.ParkingSpace), (GoodsBuildType.Plane, GoodsBuildType.ParkingApron) })
        {
            check.That(!goods.Any(g => g.BuildType == vehicle) || goods.Any(g => g.BuildType == parking),
                $"homeGoodsDatas: a {vehicle} cannot be bought without a {parking} to sell.");
        }

        var events = data.homeEventDatas;
        check.That(events.Count > 0, "homeEventDatas: the row with ID 1 is required.");
        for (int i = 0; i < events.Count; i++)
        {
            check.That(events[i].ID == i + 1, $"homeEventDatas row {i}: IDs must run 1, 2, 3 … in table order.");
            float v = events[i].Value;
            // Two separate bands are valid: 0.3 passes as a discount and 1.2 as a rise, while 0.8,
            // 1 and 2.5 fail. The first band includes both ends; the second excludes 1, which
            // would change nothing.
            check.That((v >= 0 && v <= 0.5f) || (v > 1 && v <= 2), $"homeEventDatas ID {events[i].ID}: Value must be a discount in [0, 0.5] or a rise in (1, 2].");
            check.Text("homeEventDatas", events[i], "Des", events[i].Des);
        }

        // The two weights may be positive in different rows. With every weight of one kind at
        // zero, a draw by that weight would have nothing to pick.
        check.That(events.Any(e => e.DefaultWeight > 0) && events.Any(e => e.AdWeight > 0), "homeEventDatas: some row needs a positive DefaultWeight and AdWeight.");

        var gifts = data.intimacyItamDatas;
        check.That(gifts.Count == GiftTabs, $"intimacyItamDatas: {gifts.Count} rows, the beauty window has {GiftTabs} gift tabs.");
        for (int i = 0; i < gifts.Count; i++)
        {
            // Gift ids count from 0, as the tabs do, unlike the event and market ids above, which
            // count from 1.
            check.That(gifts[i].ID == i, $"intimacyItamDatas row {i}: the ID is the gift tab and must be {i}.");
            check.That(gifts[i].Intimacy > 0 && gifts[i].Price > 0, $"intimacyItamDatas ID {gifts[i].ID}: Intimacy and Price must be positive.");
            // A null list fails, an empty list passes because All holds on nothing, and a single
            // blank remark fails the row.
            check.That(gifts[i].Remarks != null && gifts[i].Remarks.All(r => !string.IsNullOrWhiteSpace(r)), $"intimacyItamDatas ID {gifts[i].ID}: empty remark.");
        }

        var women = data.beautifulWomanDatas;
        check.Unique("beautifulWomanDatas", women, w => w.BeautyPath);
        foreach (string name in TaskBeauties)
        {
            check.That(women.Any(w => w.Name == name), $"beautifulWomanDatas: the intimacy task needs a beauty named {name}.");
        }

        foreach (var woman in women)
        {
            check.Text("beautifulWomanDatas", woman, "BeautyPath", woman.BeautyPath);
            check.That(woman.StartIntimacy >= 0 && woman.StartIntimacy <= 100, $"beautifulWomanDatas {woman.Name}: StartIntimacy must be 0 to 100.");
        }
    }

    private static void CheckFeasts(ConfigurationData data, Checker check)
    {
        var feasts = data.feastDatas;
        check.Unique("feastDatas", feasts, f => f.feastType);
        // Lists the real feast kinds by hand and leaves out None. A kind added to the enum needs
        // to be added here too, or neither its feast row nor its beauties are required.
        foreach (var kind in new[] { FeastType.HomeFeast, FeastType.CruiseShipfFeast, FeastType.InSkyFeast })
        {
            check.That(feasts.Any(f => f.feastType == kind), $"feastDatas: {kind} has no row.");
            check.That(data.beautyDatas.Count(b => b.feastTypes == kind.ToString()) >= FeastDoors, $"beautyDatas: {kind} needs a beauty for each of the {FeastDoors} doors.");
        }

        foreach (var feast in feasts)
        {
            check.That(feast.feastType != FeastType.None && feast.price > 0, $"feastDatas GuiID {feast.GuiID}: a feast kind and a positive price are required.");
            check.Text("feastDatas", feast, "content", feast.content);
        }

        check.Unique("beautyDatas", data.beautyDatas, b => b.GuiID);
        foreach (var beauty in data.beautyDatas)
        {
            string where = $"beautyDatas GuiID {beauty.GuiID}";
            // Enum.TryParse also accepts digits, so "1" would count as a kind although the door
            // check above compares the text with the member's name. The int.TryParse test rejects
            // such cells, and None is refused as not being a feast.
            check.That(Enum.TryParse<FeastType>(beauty.feastTypes, out var kind) && kind != FeastType.None && !int.TryParse(beauty.feastTypes, out _),
                $"{where}: feastTypes \"{beauty.feastTypes}\" is not a feast kind.");
            check.That(data.beautifulWomanDatas.Any(w => w.BeautyPath == beauty.beautyPath), $"{where}: beautyPath is not in beautifulWomanDatas.");
            // The null-conditional call gives null for a missing path, and comparing with true
            // turns that into a failure instead of an exception.
            check.That(beauty.silhouettePath?.Contains("{0}") == true, $"{where}: silhouettePath needs {{0}} for the cover number.");
            check.That(beauty.price > 0 && beauty.headPart > 0 && beauty.leftChest > 0 && beauty.rightChest > 0 && beauty.leftLeg > 0 && beauty.rightLeg > 0,
                $"{where}: the take-home and cover prices must be positive.");
        }
    }

    private static void CheckBoxes(ConfigurationData data, Checker check)
    {
        var chest = data.treasureChestItemDatas;
        check.Unique("treasureChestItemDatas", chest, c => c.Id);
        for (uint box = 0; box < 4; box++)
        {
            for (uint quality = 0; quality < 3; quality++)
            {
                check.That(chest.Any(c => c.BoxID == box && c.Quality == quality), $"treasureChestItemDatas: box {box} has no good of quality {quality}.");
            }
        }

        foreach (var good in chest)
        {
            check.That(good.Id != 0 && good.BoxID < 4 && good.Quality < 3 && good.Profit > 0, $"treasureChestItemDatas Id {good.Id}: id, box, quality or profit out of range.");
            check.Text("treasureChestItemDatas", good, "Name", good.Name);
            check.Text("treasureChestItemDatas", good, "SpriteAspect", good.SpriteAspect);
        }

        // What a box's goods fetch on average when its good and rare ones are sold (the common ones can only be thrown
        // away): the draw holds one of each quality plus two by a die, 73/49 rare and 81/49 good ones on average.
        for (uint box = 0; box < 4 && box < OrvGame.TreasureChestManager.Prices.Length; box++)
        {
            var good = chest.Where(c => c.BoxID == box && c.Quality == 1).ToList();
            var rare = chest.Where(c => c.BoxID == box && c.Quality == 2).ToList();
            var common = chest.Where(c => c.BoxID == box && c.Quality == 0).ToList();
            // Average, Max and Min throw on an empty sequence. A missing quality was reported by
            // the loop above, so the box is skipped here.
            if (good.Count == 0 || rare.Count == 0 || common.Count == 0)
            {
                continue;
            }

            double price = OrvGame.TreasureChestManager.Prices[box];
            // Weighs the average profit of rare and good items by how many of each a box holds on
            // average. If both averages were 49 and the price 350, the box would return (73 + 81)
            // / 350 = 0.44, which lies within the allowed band. Common goods add nothing.
            double back = (73.0 / 49 * rare.Average(c => c.Profit) + 81.0 / 49 * good.Average(c => c.Profit)) / price;
            check.That(back is >= MinBoxReturn and <= MaxBoxReturn,
                $"treasureChestItemDatas: box {box} returns {back:0.00} of its price on average; keep it between {MinBoxReturn} and {MaxBoxReturn}.");
            // The ranges of the three qualities must not touch: the best common good stays below
            // the cheapest good one, and the best good one below the cheapest rare one. Equal
            // profits across two qualities fail.
            check.That(common.Max(c => c.Profit) < good.Min(c => c.Profit) && good.Max(c => c.Profit) < rare.Min(c => c.Profit),
                $"treasureChestItemDatas: box {box}'s goods must be worth more the rarer they are.");
        }

        var computer = data.computerBlindBoxDatas;
        check.Unique("computerBlindBoxDatas", computer, c => c.Id);
        for (uint box = 0; box < 4; box++)
        {
            check.That(computer.Any(c => c.BoxID == box && c.Weight > 0), $"computerBlindBoxDatas: box {box} has no good with a positive weight.");
        }

        foreach (var good in computer)
        {
            check.That(good.Id != 0 && good.BoxID < 4 && good.Profit > 0, $"computerBlindBoxDatas Id {good.Id}: id, box or profit out of range.");
            check.Text("computerBlindBoxDatas", good, "Name", good.Name);
            check.Text("computerBlindBoxDatas", good, "SpriteAspect", good.SpriteAspect);
        }

        // One good, picked by weight, is worth under a tenth of its box: five of them sold double still fall short.
        for (uint box = 0; box < 4 && box < OrvGame.ComputerCityManager.Prices.Length; box++)
        {
            var rows = computer.Where(c => c.BoxID == box).ToList();
            double weights = rows.Sum(c => (double)c.Weight);
            // Without any weight the average below would divide by zero. The loop above has
            // already reported a box that has no positive weight.
            if (weights <= 0)
            {
                continue;
            }

            // The weighted average profit as a share of the price. Profits 10 with weight 3 and 50
            // with weight 1 average (30 + 50) / 4 = 20; at a price of 220 that is about 0.09 and
            // passes.
            double share = rows.Sum(c => c.Profit * c.Weight) / weights / OrvGame.ComputerCityManager.Prices[box];
            check.That(share is >= MinCaseShare and <= MaxCaseShare,
                $"computerBlindBoxDatas: a good of box {box} is worth {share:0.00} of its price on average; keep it between {MinCaseShare} and {MaxCaseShare}.");
        }
    }

    private static void CheckAntiques(ConfigurationData data, Checker check)
    {
        var items = data.identifyItems;
        check.Unique("identifyItems", items, i => i.id);
        var rooms = items.Select(i => i.roomID).Distinct().ToList();
        check.That(rooms.SequenceEqual(Enumerable.Range(1, 4)), $"identifyItems: rooms must stand together in order 1 to 4 (found {string.Join(", ", rooms)}).");
        for (int i = 1; i < items.Count; i++)
        {
            // Distinct above keeps the first appearance of each room, so the order 1, 1, 2, 1, 3,
            // 4 still looks like 1 to 4 there. Comparing neighbours catches the step back from 2
            // to 1.
            check.That(items[i].roomID >= items[i - 1].roomID, $"identifyItems id {items[i].id}: rooms must not interleave.");
        }

        foreach (var item in items)
        {
            string where = $"identifyItems id {item.id}";
            check.That(item.id != 0, $"{where}: 0 marks a sold slot.");
            check.That(item.weight >= 0 && item.price > 0, $"{where}: weight must not be negative and price must be positive.");
            check.That(item.riseID == 0 || item.declineID == 0, $"{where}: a big-rise piece and a big-fall piece cannot both be named.");
            // Together with the rule above this leaves exactly one of riseID and declineID set,
            // and the one that is set decides whether the piece is genuine or fake.
            check.That(item.riseID != 0 || item.declineID != 0, $"{where}: a genuine antique names its big-rise piece, a fake one its big-fall piece.");
            check.That(item.riseID != 1 && item.declineID != 1 && item.rise2ID != 1, $"{where}: piece 1 is the opening piece.");
            // 0 stands for no special piece and passes, 1 is refused by the rule above, so the
            // usable numbers are 2 to 8.
            check.That(new[] { item.riseID, item.declineID, item.rise2ID }.All(n => n >= 0 && n <= MaxAntiquePieces),
                $"{where}: special pieces are numbered from 2 to {MaxAntiquePieces}.");
            check.That(item.rise2ID == 0 || (item.rise2ID != item.riseID && item.rise2ID != item.declineID), $"{where}: the second-rise piece is a piece of its own.");
            check.Text("identifyItems", item, "name", item.name);
            check.Text("identifyItems", item, "modelName", item.modelName);
            // Collects the comment types found under this item's commentID. Several comments of
            // one type are fine, but a type without any is reported, and so is an item whose
            // commentID matches nothing.
            var types = data.identifyComments.Where(c => c.id == item.commentID).Select(c => c.type).ToHashSet();
            check.That(Enum.GetValues<IdentifyCommentType>().All(types.Contains), $"{where}: comment set {item.commentID} must hold every comment type.");
        }

        foreach (var comment in data.identifyComments)
        {
            check.Text("identifyComments", comment, "context", comment.context);
        }
    }

    private static void CheckParcels(ConfigurationData data, Checker check)
    {
        check.Unique("expressageItems", data.expressageItems, e => e.id);
        check.That(data.expressageItems.Any(e => e.weight > 0), "expressageItems: some parcel needs a positive weight.");
        foreach (var item in data.expressageItems)
        {
            check.That(item.weight >= 0 && item.worth > 0, $"expressageItems id {item.id}: weight must not be negative and worth must be positive.");
            check.Text("expressageItems", item, "name", item.name);
        }
    }

    private static void CheckChat(ConfigurationData data, Checker check)
    {
        var persons = data.chatPersonDatas;
        check.Unique("chatPersonDatas", persons, p => p.id);
        check.That(persons.Any(p => p.id == 0), "chatPersonDatas: person 0 (the player) is required.");
        foreach (var person in persons)
        {
            check.Text("chatPersonDatas", person, "name", person.name);
        }

        var triggers = data.chatTiggerDatas;
        check.Unique("chatTiggerDatas", triggers, t => (t.id, t.personID));
        foreach (var trigger in triggers)
        {
            string where = $"chatTiggerDatas id {trigger.id} person {trigger.personID}";
            check.That(trigger.personID != 0 && persons.Any(p => p.id == trigger.personID), $"{where}: the person is not a contact.");
            check.That(data.chatMassageDatas.Any(m => m.id == trigger.contextID), $"{where}: no messages with id {trigger.contextID}.");
            // Sets just the upper bound for the hour. CheckStoryTrigger narrows it further, so an
            // hour such as 3 passes here and is reported there.
            check.That(trigger.time < 24, $"{where}: time {trigger.time} is not a game hour.");
            foreach (var condition in trigger.taskEvents ?? new())
            {
                check.That(double.TryParse(condition.endValue, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                    $"{where}: end value \"{condition.endValue}\" is not a number.");
                // Plot tasks carry the watched person in the enum value, offset by 7: a task type
                // with value 10 watches person 3. Inserting a member before these in the enum
                // would shift every plot task to another person.
                int person = (int)condition.taskType - 7;
                bool plotTask = condition.taskType >= TaskType.妈妈 && condition.taskType <= TaskType.王叔;
                // Other task types pass at once, since the number derived above means nothing for
                // them. A plot task that watches its own person is reported here, which is why
                // CheckWatchCycles can drop such edges.
                check.That(!plotTask || (person != trigger.personID && persons.Any(p => p.id == person)),
                    $"{where}: a plot task must watch another existing person (person {person}).");
            }
        }

        CheckWatchCycles(triggers, check);

        foreach (var group in triggers.GroupBy(t => (t.personID, t.plotID)))
        {
            var ids = group.Select(t => t.id).ToList();
            // Pairs each id with its successor, so 5, 7, 6 fails at the pair 7 and 6. A plot with
            // one trigger yields no pairs and passes. The ids need not be consecutive.
            check.That(ids.Zip(ids.Skip(1)).All(p => p.Second > p.First), $"chatTiggerDatas person {group.Key.personID} plot {group.Key.plotID}: ids must rise in table order.");
        }

        foreach (var message in data.chatMassageDatas)
        {
            string where = $"chatMassageDatas id {message.id} \"{message.context}\"";
            check.Text("chatMassageDatas", message, "context", message.context);
            check.That(!(message.sender == ChatSender.按钮 && message.type < ChatContext.付钱选择按钮), $"{where}: a button needs a button kind.");
            foreach (var action in message.tiggerInfos ?? new())
            {
                bool needsNumber = action.tigger is ChatTigger.奖励金钱 or ChatTigger.失去金钱 or ChatTigger.切换剧情ID or ChatTigger.跳转;
                check.That(!needsNumber || double.TryParse(action.value, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                    $"{where}: action {action.tigger} needs a number, not \"{action.value}\".");
                // The group id is turned into text and compared with the cell, so "07" does not
                // match group 7. The target must belong to the same conversation, which the
                // comparison of ids ensures.
                check.That(action.tigger != ChatTigger.跳转 || data.chatMassageDatas.Any(m => m.id == message.id && m.groupID.ToString(CultureInfo.InvariantCulture) == action.value),
                    $"{where}: jump to a group that the conversation lacks.");
            }
        }
    }

    /// <summary>
    /// Plot tasks watch another person's story; persons that wait on each other in a ring would never move (and each
    /// change would echo round the ring).
    /// </summary>
    private static void CheckWatchCycles(List<ChatTiggerData> triggers, Checker check)
    {
        // Defined by exclusion: whatever lies outside the two named ranges counts as a plot task.
        // A task type added beyond those ranges would be treated as watching the person numbered
        // its value minus 7.
        static bool IsPlotTask(TaskType type) => type is not (>= TaskType.金钱 and <= TaskType.码头彩蛋) and not (>= TaskType.莉莉亲密度 and <= TaskType.妙雪亲密度);

        // Builds a directed graph from each contact to the persons its plot tasks watch. Edges to
        // oneself are left out and repeated edges are merged, so a person appears once per
        // watcher.
        var watches = triggers
            .SelectMany(t => (t.taskEvents ?? new()).Where(e => IsPlotTask(e.taskType)).Select(e => (From: t.personID, To: (int)e.taskType - 7)))
            .Where(edge => edge.From != edge.To)
            .GroupBy(edge => edge.From)
            .ToDictionary(g => g.Key, g => g.Select(edge => edge.To).Distinct().ToList());
        var done = new HashSet<int>();
        var path = new List<int>();

        // Depth-first; a person met again on the current path closes a ring.
        void Visit(int person)
        {
            // The path is searched before the done set on purpose. A person on the current path is
            // already in done, so asking done first would return quietly and no ring would ever be
            // reported.
            int at = path.IndexOf(person);
            if (at >= 0)
            {
                // Cuts off the lead-in and closes the ring: on path 2, 3, 5, meeting 3 again
                // prints "3 → 5 → 3". Person 2 leads into the ring but is not part of it.
                check.That(false, $"chatTiggerDatas: plot tasks watch each other in a ring (persons {string.Join(" → ", path.Skip(at).Append(person))}).");
                return;
            }

            // A person whose watches were fully followed earlier cannot lead to a new ring, so the
            // walk stops. This also keeps the walk short when many contacts watch the same person.
            if (!done.Add(person))
            {
                return;
            }

            path.Add(person);
            foreach (int watched in watches.GetValueOrDefault(person) ?? new List<int>())
            {
                Visit(watched);
            }

            // Takes the person off the path once its watches are followed. Left on it, a person
            // reached by two separate routes would look like a ring.
            path.RemoveAt(path.Count - 1);
        }

        // Starts from every watcher, because the graph may fall into unconnected pieces, and in
        // ascending order, so the same data gives the same messages.
        foreach (int person in watches.Keys.Order())
        {
            Visit(person);
        }
    }

    private static void CheckEncounters(ConfigurationData data, Checker check)
    {
        var encounters = data.encounterInfo ?? new();
        check.That(encounters.Count > 0, "encounterInfo: the random encounters need at least one row.");
        check.Unique("encounterInfo", encounters, e => e.id);
        foreach (var encounter in encounters)
        {
            string where = $"encounterInfo id {encounter.id}";
            bool amount = encounter.type is EncounterType.加钱 or EncounterType.减钱 or EncounterType.广告加钱 or EncounterType.广告减钱 or EncounterType.还款超时;
            bool loan = encounter.type is EncounterType.偿还贷款 or EncounterType.还款超时;
            check.That(encounter.type <= EncounterType.还款超时, $"{where}: unknown kind {encounter.type}.");

            // The loan reminder and the overdue penalty open on the loans' own events, never by chance.
            check.That(!loan || encounter.weight == 0, $"{where}: a loan encounter must have weight 0.");
            check.That(encounter.weight >= 0, $"{where}: weight must not be negative.");
            // Works both ways: an amount kind without {0} fails, and so does another kind that
            // contains it. A null context compares unequal to either value, so it is reported too.
            check.That(encounter.context?.Contains("{0}") == amount, $"{where}: context must hold {{0}} exactly when the kind has an amount.");
            check.Text("encounterInfo", encounter, "button1", encounter.button1);
            bool ad = encounter.type is EncounterType.广告加钱 or EncounterType.广告减钱 or EncounterType.还款超时;
            check.That(!ad || !string.IsNullOrWhiteSpace(encounter.button2), $"{where}: an ad encounter needs button2.");
        }

        CheckLoanEncounters(encounters, check);
    }

    private static void CheckLoanEncounters(List<EncounterInfo> encounters, Checker check)
    {
        foreach (EncounterType kind in new[] { EncounterType.偿还贷款, EncounterType.还款超时 })
        {
            // None is allowed as well as one; the rule just excludes a second row of the same
            // kind.
            check.That(encounters.Count(e => e.type == kind) <= 1, $"encounterInfo: more than one {kind} encounter.");
        }
    }

    private static void CheckLottery(ConfigurationData data, Checker check)
    {
        var shop = data.lotteryTicketDatas;
        check.Unique("lotteryTicketDatas", shop, t => t.GuiID);
        foreach (var ticket in shop)
        {
            check.That(TicketKinds.Contains(ticket.lotteryTicketType), $"lotteryTicketDatas GuiID {ticket.GuiID}: unknown kind \"{ticket.lotteryTicketType}\".");
            check.That(ticket.sell > 0, $"lotteryTicketDatas GuiID {ticket.GuiID}: sell must be positive.");
            check.Text("lotteryTicketDatas", ticket, "thumbnailAssetsFullPath", ticket.thumbnailAssetsFullPath);
        }

        var prizes = data.singleLotteryTicketDatas;
        check.Unique("singleLotteryTicketDatas", prizes, p => p.GuiID);
        foreach (string kind in TicketKinds)
        {
            check.That(shop.Any(t => t.lotteryTicketType == kind), $"lotteryTicketDatas: {kind} has no row.");
            var rows = prizes.Where(p => p.lotteryTicketType == kind).ToList();
            // A Surprise kind needs a prize row but not a positive weight, while the other kinds
            // also need at least one row that a weighted draw can pick.
            check.That(rows.Count > 0 && (kind.StartsWith("Surprise", StringComparison.Ordinal) || rows.Any(r => r.weight > 0)),
                $"singleLotteryTicketDatas: {kind} has no prize row that can be drawn.");
        }

        foreach (var row in prizes)
        {
            CheckPrizeRow(row, check);
        }

        // The suffix matches GodOfWealth and SurpriseGodOfWealth, and the grouping then compares
        // prize counts within each of the two, not across them.
        foreach (var kinds in prizes.Where(p => p.lotteryTicketType?.EndsWith("GodOfWealth", StringComparison.Ordinal) == true).GroupBy(p => p.lotteryTicketType))
        {
            check.That(kinds.Select(r => List(r.fixedReward).Count).Distinct().Count() == 1, $"singleLotteryTicketDatas: every {kinds.Key} row needs the same number of prizes.");
        }

        // The house wins on average: no kind on sale pays back its price, not even with every win doubled by the ad.
        foreach (var ticket in shop.Where(t => TicketKinds.Contains(t.lotteryTicketType) && !t.lotteryTicketType.StartsWith("Surprise", StringComparison.Ordinal)))
        {
            var rows = prizes.Where(p => p.lotteryTicketType == ticket.lotteryTicketType && p.weight > 0).ToList();
            double total = rows.Sum(r => (double)r.weight);
            // Averages the rows by weight: weight 3 paying 0 and weight 1 paying 40 expect 40 / 4
            // = 10, so with the doubling the ticket must cost more than 20. Without a row that has
            // a positive weight the result is 0, which avoids a division by zero.
            double expected = total > 0 ? rows.Sum(r => r.weight * ExpectedPayout(r)) / total : 0;
            check.That(2 * expected < ticket.sell, $"lotteryTicketDatas GuiID {ticket.GuiID}: {ticket.lotteryTicketType} pays back {expected:0.##} on average (twice that with the doubling ad) for a price of {ticket.sell}.");
        }
    }

    /// <summary>What a prize row pays on average: its winning fixed entries, and fillers or random numbers that happen to win.</summary>
    public static double ExpectedPayout(SingleLotteryTicketData row)
    {
        // Surprise kinds print and pay like their plain counterparts, so both share one case
        // below. A null kind becomes an empty text, matches no case and pays 0.
        string kind = row.lotteryTicketType?.Replace("Surprise", string.Empty, StringComparison.Ordinal) ?? string.Empty;
        var prizes = Numbers(row.fixedReward) ?? [];
        var fixedEntries = List(row.winnings);
        var wins = List(row.winNum);
        var pool = List(row.numPool);
        // The mean of the whole numbers from the lower bound up to, but not including, the upper
        // one. Bounds of 1 and 11 would mean 1 to 10, with a mean of (1 + 11 - 1) / 2 = 5.5.
        const double FillerPrize = (GameValue.noRewardMin + GameValue.oRewardMax - 1) / 2.0;
        // Text that is not a number becomes NaN, for which every comparison is false, so such an
        // entry never counts as a win here. CheckPrizeRow reports it separately.
        double Number(string text) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN;
        switch (kind)
        {
            case "GoodLucky" or "ChineseDragon" or "ChangeEvery":
            {
                string win = wins.FirstOrDefault() ?? string.Empty;
                // ChangeEvery pays when the winning number is greater than the entry, so 9 beats 7
                // but not 9. The other two kinds pay when the texts are equal.
                Func<string, bool> pays = kind == "ChangeEvery" ? e => Number(win) > Number(e) : e => e == win;
                double sum = prizes.Where((_, i) => i < fixedEntries.Count && pays(fixedEntries[i])).Sum();
                // Entries that also occur among the fixed ones are not used as fillers. Repeated
                // pool entries are kept, so an entry listed twice weighs double in the share
                // below.
                var fillers = pool.Where(p => !fixedEntries.Contains(p)).ToList();
                int count = (kind == "ChangeEvery" ? 10 : 12) - prizes.Count;
                // Adds the empty slots times the mean filler prize times the share of fillers that
                // win. With 12 slots, 4 prizes, a mean prize of 5 and 1 winner among 5 fillers,
                // that is 8 * 5 / 5 = 8. With no fillers or no empty slots the fixed winnings
                // stand alone.
                return fillers.Count == 0 || count <= 0 ? sum : sum + count * FillerPrize * fillers.Count(pays) / fillers.Count;
            }
            case "GodOfWealth":
            {
                string win = wins.FirstOrDefault() ?? string.Empty;
                double sum = 0;
                for (int j = 0; j < prizes.Count && j < fixedEntries.Count; j++)
                {
                    // Row j shows j + 1 fixed or earlier entries and leaves the rest to random
                    // numbers: with six rows, the first prize has 5 random numbers, the second 4
                    // and the sixth none.
                    int randoms = Math.Max(0, GodOfWealthRows - j - 1);
                    bool inRange = Number(win) is >= GameValue.noRewardMin and < GameValue.oRewardMax && Number(win) % 1 == 0;
                    // A prize counts once for a matching fixed entry, plus its chance of being hit
                    // by random numbers. With 5 random numbers over a range of 50 values, that
                    // chance adds 5 / 50 = 0.1 of the prize. It is 0 when the winning number lies
                    // outside the range, as CheckPrizeRow demands.
                    sum += prizes[j] * ((fixedEntries[j] == win ? 1 : 0) + (inRange ? randoms / (double)(GameValue.oRewardMax - GameValue.noRewardMin) : 0));
                }

                return sum;
            }
            case "Aglod":
                // Compares the two number rows position by position and pays where the winning one
                // is strictly greater: 9 over 7 pays, 7 over 7 does not. The index tests keep
                // lists of unequal length from throwing.
                return prizes.Where((_, i) => i < wins.Count && i < fixedEntries.Count && Number(wins[i]) > Number(fixedEntries[i])).Sum();
            case "VeryBullish":
                // A column pays when its three symbols are the same text. Columns that are missing
                // in any of the lists are skipped.
                return prizes.Where((_, i) => i < pool.Count && i < fixedEntries.Count && i < wins.Count && pool[i] == fixedEntries[i] && fixedEntries[i] == wins[i]).Sum();
            default:
                return 0;
        }
    }

    private static void CheckPrizeRow(SingleLotteryTicketData row, Checker check)
    {
        string where = $"singleLotteryTicketDatas GuiID {row.GuiID}";
        // Reduces a Surprise kind to its base, as ExpectedPayout does, so both follow the same
        // layout rules. An unknown kind is reported on the next line and then matches no case.
        string kind = row.lotteryTicketType?.Replace("Surprise", string.Empty, StringComparison.Ordinal) ?? string.Empty;
        check.That(TicketKinds.Contains(row.lotteryTicketType), $"{where}: unknown kind \"{row.lotteryTicketType}\".");
        check.That(row.weight >= 0, $"{where}: weight must not be negative.");
        var prizes = List(row.fixedReward);
        var fixedEntries = List(row.winnings);
        var pool = List(row.numPool);
        var wins = List(row.winNum);
        check.That(prizes.All(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0), $"{where}: every prize must be a number.");
        switch (kind)
        {
            case "GoodLucky" or "ChineseDragon" or "ChangeEvery":
                int slots = kind == "ChangeEvery" ? 10 : 12;
                check.That(wins.Count == 1, $"{where}: one winning entry is required.");
                check.That(fixedEntries.Count == prizes.Count && fixedEntries.Count <= slots, $"{where}: one prize per fixed entry, at most {slots}.");
                // The slots that the fixed entries leave open are filled from the pool, so it must
                // offer something that is not fixed. A row that fixes all its slots may do without
                // one.
                check.That(fixedEntries.Count == slots || pool.Any(p => !fixedEntries.Contains(p)), $"{where}: the pool needs an entry that is not a fixed one.");
                // ChineseDragon prints pictures and must use known symbol names, while the other
                // two kinds in this case print numbers and must fit the digit displays.
                if (kind != "ChineseDragon")
                {
                    check.That(wins.Concat(fixedEntries).Concat(pool).All(IsTicketNumber), $"{where}: entries must be whole numbers from 0 to {MaxTicketNumber}.");
                }
                else
                {
                    check.That(wins.Concat(fixedEntries).Concat(pool).All(DragonSymbols.Contains), $"{where}: every symbol needs its picture (known: {string.Join(", ", DragonSymbols)}).");
                }

                break;
            case "GodOfWealth":
                check.That(wins.Count == 1 && fixedEntries.Count == prizes.Count && prizes.Count > 0, $"{where}: one winning number and one fixed number per prize.");
                check.That(wins.Concat(fixedEntries).All(IsTicketNumber), $"{where}: entries must be whole numbers from 0 to {MaxTicketNumber}.");
                check.That(prizes.Count <= GodOfWealthRows, $"{where}: at most {GodOfWealthRows} prizes, one per row.");
                // A random number equal to the winning one would pay a prize that the row did not
                // plan. If the random numbers ran from 1 to 50, a winning 51 would pass and 50
                // would fail. An entry that does not parse passes here because the rule above has
                // reported it.
                check.That(wins.All(w => !int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < GameValue.noRewardMin || n >= GameValue.oRewardMax),
                    $"{where}: the winning number must lie outside the random numbers {GameValue.noRewardMin}–{GameValue.oRewardMax - 1}.");
                break;
            case "Aglod":
                check.That(wins.Count > 0 && wins.Count == fixedEntries.Count && wins.Count == prizes.Count, $"{where}: both number rows and the prizes must be equally long.");
                check.That(wins.Concat(fixedEntries).All(IsTicketNumber), $"{where}: numbers must be whole, from 0 to {MaxTicketNumber}.");
                break;
            case "VeryBullish":
                check.That(pool.Count > 0 && pool.Count == fixedEntries.Count && pool.Count == wins.Count && pool.Count == prizes.Count,
                    $"{where}: the three symbol rows and the prizes must be equally long.");
                check.That(pool.Concat(fixedEntries).Concat(wins).All(BullSymbols.Contains), $"{where}: every symbol needs its picture (known: {string.Join(", ", BullSymbols)}).");
                break;
        }
    }

    /// <summary>
    /// Null gives an empty list and empty parts vanish, so "5;;7;" reads as 5 and 7. Parts are not
    /// trimmed: " 7" keeps its blank, matches no symbol and fails IsTicketNumber.
    /// </summary>
    private static List<string> List(string? text) => (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// NumberStyles.None admits nothing but digits, so "-1", "1.5" and " 7" fail and the lower
    /// bound of 0 needs no test of its own. Leading zeros are accepted.
    /// </summary>
    private static bool IsTicketNumber(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= MaxTicketNumber;

    /// <summary>
    /// One bad part makes the whole result null, while null or empty text gives an empty list.
    /// CheckTower reports the null case, and ExpectedPayout treats it as a row without prizes.
    /// </summary>
    private static List<double>? Numbers(string? text)
    {
        var numbers = new List<double>();
        foreach (string part in List(text))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                return null;
            }

            numbers.Add(value);
        }

        return numbers;
    }

    // ===== The phone story: the rules its runtime and the phone's thread view read the tables by =====

    /// <summary>The loan company's service account, the one contact that collects the daily loan charge.</summary>
    public const int LoanContact = 1;

    /// <summary>
    /// CheckStoryTrigger reads end values of these kinds as finite decimals and those of the rest
    /// as whole numbers, so "1.5" is valid for these alone.
    /// </summary>
    private static bool IsMoneyKind(TaskType type) => type is TaskType.金钱 or TaskType.固定资产;

    /// <summary>
    /// Differs from Finishes in one member each way: 退出 leaves the thread without finishing it, and
    /// 完成 finishes without leaving. PathsFinish relies on that difference to recognise a button
    /// that merely leaves.
    /// </summary>
    private static bool EndsRun(ChatTigger tigger) =>
        tigger is ChatTigger.退出 or ChatTigger.完成退出 or ChatTigger.拼图游戏 or ChatTigger.消消乐游戏 or ChatTigger.冲水游戏;

    private static bool Finishes(ChatTigger tigger) =>
        tigger is ChatTigger.完成 or ChatTigger.完成退出 or ChatTigger.拼图游戏 or ChatTigger.消消乐游戏 or ChatTigger.冲水游戏;

    /// <summary>
    /// Depends on the order of the enum: the button kinds must stay together from 付钱选择按钮 to 空按钮,
    /// and a member inserted between them becomes a button kind.
    /// </summary>
    private static bool IsButtonKind(ChatContext type) => type >= ChatContext.付钱选择按钮 && type <= ChatContext.空按钮;

    private static void CheckStory(ConfigurationData data, Checker check)
    {
        var ids = data.chatPersonDatas.Select(p => p.id).Order().ToList();
        // The sorted ids are compared with 0 to n - 1, so a gap such as 0, 1, 3 and a duplicate
        // such as 0, 1, 1 both fail.
        check.That(ids.SequenceEqual(Enumerable.Range(0, ids.Count)), $"chatPersonDatas: contact ids must run from 0 without gaps (found {string.Join(", ", ids)}).");

        var conversations = data.chatMassageDatas.GroupBy(m => m.id).ToDictionary(g => g.Key, g => g.ToList());
        // Several triggers may open the same conversation, so the rules that depend on the opener
        // are tested against all of them.
        var owners = data.chatTiggerDatas.GroupBy(t => t.contextID).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var trigger in data.chatTiggerDatas)
        {
            CheckStoryTrigger(data, trigger, check);
        }

        foreach (var (id, messages) in conversations)
        {
            // A conversation that no trigger opens gets an empty list, for which the rules written
            // with users.All hold and the finishing check is skipped.
            List<ChatTiggerData> users = owners.GetValueOrDefault(id) ?? new List<ChatTiggerData>();
            CheckConversation(id, messages, users, data.chatTiggerDatas, check);
        }
    }

    private static void CheckStoryTrigger(ConfigurationData data, ChatTiggerData trigger, Checker check)
    {
        string where = $"chatTiggerDatas id {trigger.id} person {trigger.personID}";

        // The clock skips from midnight to 06:00, so a trigger waiting for an hour before six would wait for ever.
        check.That(trigger.time < 0 || trigger.time is >= 6 and <= 23, $"{where}: time {trigger.time} is not an hour the clock shows (6 to 23, or below 0 for any).");
        if (trigger.judgingType == JudgingType.贷款)
        {
            check.That(trigger.personID == LoanContact && trigger.tiggerType == ChatTask.循环触发 && (trigger.taskEvents?.Count ?? 0) == 0,
                $"{where}: the loan charge is a loop without conditions of contact {LoanContact}.");
        }

        foreach (var condition in trigger.taskEvents ?? new())
        {
            // The two branches parse as differently as the values are used: money may have
            // decimals but must be finite, and everything else must fit an int without a decimal
            // point.
            bool parses = IsMoneyKind(condition.taskType)
                ? double.TryParse(condition.endValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double money) && double.IsFinite(money)
                : int.TryParse(condition.endValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
            check.That(parses, $"{where}: end value \"{condition.endValue}\" does not parse for {condition.taskType}.");
        }
    }

    private static void CheckConversation(int id, List<ChatMassageData> messages, List<ChatTiggerData> users, List<ChatTiggerData> triggers, Checker check)
    {
        string where = $"chatMassageDatas id {id}";
        var groups = messages.Select(m => m.groupID).Distinct().ToList();
        check.That(groups.Contains(0), $"{where}: reading starts in group 0, which the conversation lacks.");
        for (int i = 0; i < messages.Count; i++)
        {
            CheckStoryMessage(messages, i, users, triggers, check);
        }

        foreach (int group in groups)
        {
            var rows = messages.Where(m => m.groupID == group).ToList();
            int firstButton = rows.FindIndex(m => m.sender == ChatSender.按钮);
            // Takes everything from the first button to the end of the group. A message standing
            // after a button lands in this run and breaks the rule below, while a group without
            // buttons yields an empty run and passes.
            var run = firstButton < 0 ? new List<ChatMassageData>() : rows.Skip(firstButton).ToList();
            check.That(run.All(m => m.sender == ChatSender.按钮), $"{where} group {group}: buttons must stand together at the end of their group.");
            check.That(run.Count <= 10, $"{where} group {group}: {run.Count} buttons, the phone has ten slots.");
            check.That(run.Select(m => m.type).Distinct().Count() == run.Count, $"{where} group {group}: a button kind may be offered once per group.");
        }

        // Applies as soon as one trigger of this kind opens the conversation. Conversations opened
        // just by loops are not required to finish.
        if (users.Any(t => t.tiggerType == ChatTask.顺序触发))
        {
            var visiting = new HashSet<int>();
            check.That(PathsFinish(messages, 0, visiting), $"{where}: a path through the conversation never finishes it.");
        }
    }

    private static void CheckStoryMessage(List<ChatMassageData> messages, int index, List<ChatTiggerData> users, List<ChatTiggerData> triggers, Checker check)
    {
        ChatMassageData message = messages[index];
        string where = $"chatMassageDatas id {message.id} \"{message.context}\"";
        bool button = message.sender == ChatSender.按钮;
        // Compares two truths, so both mismatches fail: a button sender with a message kind, and a
        // button kind from another sender. CheckChat tests just the first of these.
        check.That(button == IsButtonKind(message.type), $"{where}: a button kind must be sent by 按钮, and only a button kind.");
        List<ChatTiggerInfo> actions = message.tiggerInfos ?? new();
        for (int k = 0; k < actions.Count; k++)
        {
            ChatTiggerInfo action = actions[k];
            switch (action.tigger)
            {
                case ChatTigger.跳转:
                    check.That(button, $"{where}: a jump belongs on a button.");
                    // Finds the group's first message in table order. A group that does not exist
                    // gives -1 and passes the next line, because CheckChat reports that case.
                    int target = messages.FindIndex(m => m.groupID.ToString(CultureInfo.InvariantCulture) == action.value);
                    check.That(target < 0 || messages[target].sender != ChatSender.按钮, $"{where}: the jump target group {action.value} must begin with a message, not a button.");
                    break;
                case ChatTigger.退出 or ChatTigger.完成退出 or ChatTigger.拼图游戏 or ChatTigger.消消乐游戏 or ChatTigger.冲水游戏:
                    check.That(button, $"{where}: {action.tigger} belongs on a button.");
                    break;
                case ChatTigger.失去金钱:
                    check.That(button, $"{where}: only a button the player presses may take money.");
                    // Take(k) looks at the actions before this one, so cost then reward passes and
                    // reward then cost fails. The order matters because actions run in sequence
                    // and a cost can be refused after the reward was paid.
                    check.That(!actions.Take(k).Any(a => a.tigger == ChatTigger.奖励金钱), $"{where}: a cost must come before the rewards, or a refused cost pays again.");
                    break;
                case ChatTigger.偿还贷款:
                    check.That(users.All(t => t.personID == LoanContact), $"{where}: only contact {LoanContact} collects the loan charge.");
                    break;
                case ChatTigger.切换剧情ID:
                    // The target plot must lie above the plot of every trigger that opens this
                    // conversation, and the same contact must have a trigger in it. From plot 2, a
                    // switch to 3 is valid if that contact has a plot 3; 2 or 1 is not.
                    bool forward = int.TryParse(action.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int plot)
                        && users.All(t => plot > t.plotID && triggers.Any(o => o.personID == t.personID && o.plotID == plot));
                    check.That(forward, $"{where}: a plot switch must lead forward to a plot the contact has.");
                    break;
            }

            if (action.tigger is ChatTigger.奖励金钱 or ChatTigger.失去金钱)
            {
                check.That(double.TryParse(action.value, NumberStyles.Float, CultureInfo.InvariantCulture, out double amount) && double.IsFinite(amount) && amount > 0,
                    $"{where}: {action.tigger} needs an amount above 0, not \"{action.value}\".");
            }

            if (action.tigger == ChatTigger.奖励金钱)
            {
                // A loop opens again with its fired list emptied: a reward in it would pay every time.
                check.That(users.All(t => t.tiggerType == ChatTask.顺序触发), $"{where}: a loop conversation must not pay rewards.");
            }
        }

        if (message.type is ChatContext.转账 or ChatContext.广告转账 or ChatContext.收款)
        {
            bool shown = double.TryParse(message.context, NumberStyles.Float, CultureInfo.InvariantCulture, out double amount) && amount > 0;
            // Sums the rewards attached to the message. An amount that does not parse becomes NaN,
            // which equals neither 0 nor the shown amount, so the rule below fails.
            double paid = actions.Where(a => a.tigger == ChatTigger.奖励金钱)
                .Sum(a => double.TryParse(a.value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN);
            check.That(shown, $"{where}: a transfer shows an amount above 0.");
            // A sum of 0 means that the transfer is only shown. Otherwise a context of "200"
            // matches rewards of 150 and 50 together, but not 150 alone.
            check.That(paid == 0 || paid == amount, $"{where}: the transfer pays {paid}, not the amount it shows.");
        }
    }

    /// <summary>
    /// Whether every way through a group ends the conversation: a message read there finishes it, or every button
    /// finishes it or jumps to a group that does. A button that only leaves the thread brings the player back to the
    /// same buttons, so it needs a sibling that finishes.
    /// </summary>
    private static bool PathsFinish(List<ChatMassageData> messages, int group, HashSet<int> visiting)
    {
        var rows = messages.Where(m => m.groupID == group).ToList();
        // A group already on the current path means that the jumps lead in a circle, and an empty
        // or missing group leads nowhere; neither finishes. The row count is tested first, so an
        // empty group is not entered in the set.
        if (rows.Count == 0 || !visiting.Add(group))
        {
            return false;
        }

        // Actions of a message that is read, not tapped, run as it is read.
        bool read = rows.Any(m => m.sender != ChatSender.按钮 && !m.IsButton && (m.tiggerInfos ?? new()).Any(a => Finishes(a.tigger)));
        var buttons = rows.Where(m => m.sender == ChatSender.按钮).ToList();
        bool result = read;
        if (!read && buttons.Count > 0)
        {
            bool any = false;
            bool all = true;
            foreach (var button in buttons)
            {
                var actions = button.tiggerInfos ?? new();
                // Only the first jump of a button is followed.
                int jump = actions.FindIndex(a => a.tigger == ChatTigger.跳转);
                // A finishing action settles the button at once; otherwise its jump is followed
                // recursively. A jump value that does not parse counts as not finishing.
                bool ends = actions.Any(a => Finishes(a.tigger))
                    || (jump >= 0 && int.TryParse(actions[jump].value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int next) && PathsFinish(messages, next, visiting));
                bool leaves = !ends && jump < 0 && actions.Any(a => EndsRun(a.tigger));
                any |= ends;
                all &= ends || leaves;
            }

            // One button must finish, and the others must finish or leave. A finishing button
            // beside a leaving one passes; a leaving button alone fails on any, and a finishing
            // one beside a button that does neither fails on all.
            result = any && all;
        }

        // The set holds the groups on the current path, not those seen before. Without the
        // removal, a second button that jumps to the same group would be taken for a circle.
        visiting.Remove(group);
        return result;
    }
}
