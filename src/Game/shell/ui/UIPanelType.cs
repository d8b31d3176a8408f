namespace Orvco.UI;

/// <summary>The id of every window. A window instance's scene object is named with the member name.</summary>
public enum UIPanelType
{
    Null = 0,

    // System windows
    DialogForm = 1,
    PopTipForm = 2,
    ReplenishMoneyForm = 3,
    GlobalMaskForm = 4,
    ADInfoForm = 5,
    IconMoney = 6,

    // Hub
    UIMainForm = 100,
    UIStartForm = 101,
    UIDeputyForm = 102,
    UIEntertainmentVenuesForm = 200,

    // Shops and lottery
    UITaoBaoForm = 240,
    UIComputerBlindBoxForm = 250,
    UILotteryTicketForm = 300,
    UISelectLotteryTicketForm = 301,

    // Tower, player and feasts
    UIEmperorBuildingWelcomForm = 310,
    UIEmperorBuildingForm = 311,
    UIHeadIconForm = 312,
    UISettingForm = 313,
    UIRankingListForm = 314,
    UIFeastSelectBeautyForm = 315,
    UIFeastWelcomeForm = 316,

    // Match-3 and home
    XiaoXiaoLeForm = 350,
    UIHomeBuildForm = 401,
    UIHomeGoodsForm = 402,
    UIBeautifulWomanForm = 403,

    // Real estate and work site
    UIRealEstateEnterForm = 450,
    UILandSelectForm = 451,
    UIStreetForm = 452,
    UIBuildInfoForm = 453,
    UIWorkSiteForm = 454,

    // Phone, parcels and antiques
    UIPhoneForm = 501,
    UIExpressageForm = 601,
    UIIdentifyEnterForm = 701,
    UIIdentifyListForm = 702,
    UIIdentifyItemForm = 703,

    // Encounters and mini-games
    UIEncounterForm = 801,
    UISpliceGameForm = 802,
    UIWaterGunForm = 803,
    UIUnreasonableDisplayForm = 850,
}
