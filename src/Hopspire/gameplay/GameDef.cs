namespace Hopspire;

/// <summary>The game's constants and tuning tables, and the identifiers that come from settings.</summary>
public static class GameDef
{
    /// <summary>One member per avatar: nine characters with three costumes each.</summary>
    public enum E_AVATAR
    {
        RABBIT_PLAIN = 0,
        RABBIT_STRAW,
        RABBIT_KNIT,
        CAT_PLAIN,
        CAT_STRAW,
        CAT_KNIT,
        BEAR_PLAIN,
        BEAR_STRAW,
        BEAR_KNIT,
        FOX_PLAIN,
        FOX_STRAW,
        FOX_KNIT,
        PENGUIN_PLAIN,
        PENGUIN_STRAW,
        PENGUIN_KNIT,
        FROG_PLAIN,
        FROG_STRAW,
        FROG_KNIT,
        CHICK_PLAIN,
        CHICK_STRAW,
        CHICK_KNIT,
        PANDA_PLAIN,
        PANDA_STRAW,
        PANDA_KNIT,
        SHEEP_PLAIN,
        SHEEP_STRAW,
        SHEEP_KNIT,
        MAX,
    }

    // Screen and frame rate -----------------------------------------------------------------------

    /// <summary>Design width of the portrait screen, in canvas units.</summary>
    public const float SCREEN_SIZE_WIDTH = 640f;

    public const float SCREEN_SIZE_HEIGHT = 1136f;

    /// <summary>Design aspect, height ÷ width.</summary>
    public const float SCREEN_SIZE_ASPECT = 1.775f;

    /// <summary>Lowest height ÷ width handled without side bars.</summary>
    public const float SCREEN_SIZE_ASPECT_MIN = 1.333333f;

    /// <summary>Highest height ÷ width handled without top and bottom bars.</summary>
    public const float SCREEN_SIZE_ASPECT_MAX = 2.3f;

    /// <summary>Width of the background layout as a fraction of the background canvas height.</summary>
    public const float SCREEN_BG_SIZE = 0.75f;

    public const int FPS_LV1 = 20;
    public const int FPS_LV2 = 30;
    public const int FPS_LV3 = 45;
    public const int FPS_LV4 = 60;
    public const int FPS_LV5 = 120;

    /// <summary>Target frame rate set at start-up.</summary>
    public const int FPS_DEFAULT = 60;

    public const int VSYNC_COUNT = 1;

    /// <summary>Name of the common sprite sheet.</summary>
    public const string TEX_COMMON = "Common";

    /// <summary>Name of the digit sprite atlas.</summary>
    public const string TEX_NUMBER = "Atlas_Number";

    // Run rules --------------------------------------------------------------------------------------

    /// <summary>Seconds between the game page opening and the run starting by itself.</summary>
    public const float START_WAIT_TIME = 1.5f;

    /// <summary>Floors created per creation step.</summary>
    public const int FLOOR_MAKE_AT_ONCE = 2;

    /// <summary>Vertical distance between consecutive floors.</summary>
    public const float FLOOR_ARRANGEMENT_INTERVAL = 3.5f;

    /// <summary>Highest floor number the score can show.</summary>
    public const int FLOOR_MAX = 9999;

    /// <summary>Rise speed of the floor that carries the player during a skip.</summary>
    public const float FLOOR_MOVE_UP_SPEED = 12.0f;

    /// <summary>Length of a skip flight in seconds.</summary>
    public const float FLOOR_SHORTCUT_TIME = 2.0f;

    /// <summary>Weights in percent of floor kinds 1 to 5 ("FLOOR_1" … "FLOOR_5") per area 0, 1, 2; each row sums to 100.</summary>
    public static readonly float[][] FLOOR_PROBABILITY =
    [
        [85f, 0f, 10f, 5f, 0f],
        [60f, 10f, 20f, 10f, 0f],
        [55f, 10f, 20f, 10f, 5f],
    ];

    /// <summary>Per area: lower bound of the extra-floor count of a continuous run.</summary>
    public static readonly int[] CONTINUOUS_FLOOR_MIN_COUNT = [2, 2, 3];

    /// <summary>Per area: upper bound (exclusive) of the extra-floor count of a continuous run.</summary>
    public static readonly int[] CONTINUOUS_FLOOR_MAX_COUNT = [3, 3, 5];

    /// <summary>Highest coin balance.</summary>
    public const int COIN_MAX = 10000;

    /// <summary>Coins credited for one picked-up coin.</summary>
    public const int COIN_PRICE = 10;

    /// <summary>Coins are placed at floor 1 and every this many floors.</summary>
    public const int COIN_LOTTERY_PACE = 10;

    /// <summary>Height of a coin above the floor line it is placed on.</summary>
    public const float COIN_POS_Y = 1.0f;

    /// <summary>Per coin area: chance of a second coin.</summary>
    public static readonly float[] SECOND_COIN_PROBABILITY = [0f, 0.25f, 0.5f];

    /// <summary>Coins credited for watching a rewarded advertisement.</summary>
    public const int COIN_REWARD_AMOUNT = 30;

    public const string FLOOR_START = "FLOOR_0";
    public const string FLOOR_S = "FLOOR_1";
    public const string FLOOR_S_C = "FLOOR_2";
    public const string FLOOR_U = "FLOOR_3";
    public const string FLOOR_ST = "FLOOR_4";
    public const string FLOOR_L = "FLOOR_5";
    public const string PRESENT_BOX = "PRESENT_BOX";

    public const int AVATAR_COUNT = 27;

    /// <summary>Horizontal distance between avatars standing on the start platform.</summary>
    public const float AVATAR_ARRANGEMENT_INTERVAL = 2.5f;

    /// <summary>Coins for one present-box draw; also the balance of a first start.</summary>
    public const int AVATAR_PRICE = 150;

    /// <summary>Coins for one skip of 10 floors.</summary>
    public const int SHORTCUT_PRICE = 10;

    // Sound ---------------------------------------------------------------------------------------

    public const string BGM_MAIN = "BGM_Main";
    public const string SE_BUTTON_ON = "SE_Button_On";
    public const string SE_BUTTON_OFF = "SE_Button_Off";
    public const string SE_GACHA_1 = "SE_Gacha_Dram";
    public const string SE_GACHA_2 = "SE_Gacha_Open";
    public const string SE_GACHA_3 = "SE_Gacha_Get";
    public const string SE_JUMP = "SE_Jump";
    public const string SE_GET_ITEM = "SE_Get_Item";
    public const string SE_GAMEOVER = "SE_Game_Over";
    public const string SE_START = "SE_Start";
    public const string SE_HIGHSCORE = "SE_HighScore";

    /// <summary>Music volume when music is on.</summary>
    public const float BGM_VOL = 0.3f;

    /// <summary>Effect volume when effects are on.</summary>
    public const float SE_VOL = 0.6f;

    // Texts ----------------------------------------------------------------------------------------

    /// <summary>Share text: {0} the floor reached, {1} the iOS store page, {2} the Android store page.</summary>
    public const string SHARE_MESS_JP = "{0}スコア到達！\n#ソラベル #ホップスパイア\niOS:{1}\nAndroid:{2}";

    public const string SHARE_MESS_EN = "I achieved a score of {0}!\n#Sorabelle #Hopspire #ソラベル #ホップスパイア\niOS:{1}\nAndroid:{2}";

    public const string SERVICE_ERROR_TITLE_JP = "エラー";
    public const string SERVICE_ERROR_TITLE_EN = "error";
    public const string SERVICE_ERROR_MESSAGE_JP = "Play Games Services 接続失敗";
    public const string SERVICE_ERROR_MESSAGE_EN = "Failed to connect Play Games Services.";

    public const string ATT_ERROR_TITLE_JP = "広告について";
    public const string ATT_ERROR_TITLE_EN = "About advertising";
    public const string ATT_ERROR_MESSAGE_JP = "もし広告内容が気になる場合トラッキング設定を見直してください";
    public const string ATT_ERROR_MESSAGE_EN = "If you are worried about the content of the advertisement, please review the tracking settings.";

    // Identifiers that are settings ---------------------------------------------------------------

    /// <summary>Application identifier of the advertising service.</summary>
    public static string ADS_ID => GameSettings.Current.Ads.AppId;

    /// <summary>Ad-unit identifier of the rewarded advertisement.</summary>
    public static string ADS_REWARD_ID => GameSettings.Current.Ads.RewardedUnitId;

    public static string SHARE_URL_ANDROID => GameSettings.Current.Store.ShareUrlAndroid;

    public static string SHARE_URL_IOS => GameSettings.Current.Store.ShareUrlIos;

    /// <summary>Launch scheme of the companion app.</summary>
    public static string ORBITONE_SCHEME_URL => GameSettings.Current.Store.CompanionScheme;

    public static string ORBITONE_PACKAGENAME => GameSettings.Current.Store.CompanionPackage;

    public static string ORBITONE_STORE_URL => GameSettings.Current.Store.CompanionStoreUrl;
}
