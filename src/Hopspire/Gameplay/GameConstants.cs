
namespace Hopspire.Gameplay;

/// <summary>The game's constants and tuning tables, and the identifiers that come from settings.</summary>
public static class GameConstants
{
    /// <summary>One member per avatar: nine characters with three costumes each.</summary>
    public enum AvatarId
    {
        RabbitPlain = 0,
        RabbitStraw,
        RabbitKnit,
        CatPlain,
        CatStraw,
        CatKnit,
        BearPlain,
        BearStraw,
        BearKnit,
        FoxPlain,
        FoxStraw,
        FoxKnit,
        PenguinPlain,
        PenguinStraw,
        PenguinKnit,
        FrogPlain,
        FrogStraw,
        FrogKnit,
        ChickPlain,
        ChickStraw,
        ChickKnit,
        PandaPlain,
        PandaStraw,
        PandaKnit,
        SheepPlain,
        SheepStraw,
        SheepKnit,
        Max,
    }

    // Screen and frame rate -----------------------------------------------------------------------

    /// <summary>Design width of the portrait screen, in canvas units.</summary>
    public const float ScreenSizeWidth = 640f;

    public const float ScreenSizeHeight = 1136f;

    /// <summary>Design aspect, height ÷ width.</summary>
    public const float ScreenSizeAspect = 1.775f;

    /// <summary>Lowest height ÷ width handled without side bars.</summary>
    public const float ScreenSizeAspectMin = 1.333333f;

    /// <summary>Highest height ÷ width handled without top and bottom bars.</summary>
    public const float ScreenSizeAspectMax = 2.3f;

    /// <summary>Width of the background layout as a fraction of the background canvas height.</summary>
    public const float ScreenBackgroundSize = 0.75f;

    public const int FpsLevel1 = 20;
    public const int FpsLevel2 = 30;
    public const int FpsLevel3 = 45;
    public const int FpsLevel4 = 60;
    public const int FpsLevel5 = 120;

    /// <summary>Target frame rate set at start-up.</summary>
    public const int FpsDefault = 60;

    public const int VsyncCount = 1;

    /// <summary>Name of the common sprite sheet.</summary>
    public const string TextureCommon = "Common";

    /// <summary>Name of the digit sprite atlas.</summary>
    public const string TextureNumber = "Atlas_Number";

    // Run rules --------------------------------------------------------------------------------------

    /// <summary>Seconds between the game page opening and the run starting by itself.</summary>
    public const float StartWaitTime = 1.5f;

    /// <summary>Floors created per creation step.</summary>
    public const int FloorMakeAtOnce = 2;

    /// <summary>Vertical distance between consecutive floors.</summary>
    public const float FloorArrangementInterval = 3.5f;

    /// <summary>Highest floor number the score can show.</summary>
    public const int FloorMax = 9999;

    /// <summary>Rise speed of the floor that carries the player during a skip.</summary>
    public const float FloorMoveUpSpeed = 12.0f;

    /// <summary>Length of a skip flight in seconds.</summary>
    public const float FloorShortcutTime = 2.0f;

    /// <summary>Weights in percent of floor kinds 1 to 5 ("FLOOR_1" … "FLOOR_5") per area 0, 1, 2; each row sums to 100.</summary>
    public static readonly float[][] FloorProbability =
    [
        [85f, 0f, 10f, 5f, 0f],
        [60f, 10f, 20f, 10f, 0f],
        [55f, 10f, 20f, 10f, 5f],
    ];

    /// <summary>Per area: lower bound of the extra-floor count of a continuous run.</summary>
    public static readonly int[] ContinuousFloorMinCount = [2, 2, 3];

    /// <summary>Per area: upper bound (exclusive) of the extra-floor count of a continuous run.</summary>
    public static readonly int[] ContinuousFloorMaxCount = [3, 3, 5];

    /// <summary>Highest coin balance.</summary>
    public const int CoinMax = 10000;

    /// <summary>Coins credited for one picked-up coin.</summary>
    public const int CoinPrice = 10;

    /// <summary>Coins are placed at floor 1 and every this many floors.</summary>
    public const int CoinLotteryPace = 10;

    /// <summary>Height of a coin above the floor line it is placed on.</summary>
    public const float CoinPositionY = 1.0f;

    /// <summary>Per coin area: chance of a second coin.</summary>
    public static readonly float[] SecondCoinProbability = [0f, 0.25f, 0.5f];

    /// <summary>Coins credited for watching a rewarded advertisement.</summary>
    public const int CoinRewardAmount = 30;

    public const string FloorStart = "FLOOR_0";
    public const string FloorS = "FLOOR_1";
    public const string FloorSC = "FLOOR_2";
    public const string FloorU = "FLOOR_3";
    public const string FloorSt = "FLOOR_4";
    public const string FloorL = "FLOOR_5";
    public const string PresentBox = "PRESENT_BOX";

    public const int AvatarCount = 27;

    /// <summary>Stages 1 to 6.</summary>
    public const int StageCount = 6;

    /// <summary>Horizontal distance between avatars standing on the start platform.</summary>
    public const float AvatarArrangementInterval = 2.5f;

    /// <summary>Coins for one present-box draw; also the balance of a first start.</summary>
    public const int AvatarPrice = 150;

    /// <summary>Coins for one skip of 10 floors.</summary>
    public const int ShortcutPrice = 10;

    // Sound ---------------------------------------------------------------------------------------

    public const string BgmMain = "BGM_Main";
    public const string SeButtonOn = "SE_Button_On";
    public const string SeButtonOff = "SE_Button_Off";
    public const string SeGacha1 = "SE_Gacha_Dram";
    public const string SeGacha2 = "SE_Gacha_Open";
    public const string SeGacha3 = "SE_Gacha_Get";
    public const string SeJump = "SE_Jump";
    public const string SeGetItem = "SE_Get_Item";
    public const string SeGameOver = "SE_Game_Over";
    public const string SeStart = "SE_Start";
    public const string SeHighScore = "SE_HighScore";

    /// <summary>Music volume when music is on.</summary>
    public const float BgmVolume = 0.3f;

    /// <summary>Effect volume when effects are on.</summary>
    public const float SeVolume = 0.6f;

    // Texts ----------------------------------------------------------------------------------------

    /// <summary>Share text: {0} the floor reached, {1} the iOS store page, {2} the Android store page.</summary>
    public const string ShareMessageJapanese = "{0}スコア到達！\n#ソラベル #ホップスパイア\niOS:{1}\nAndroid:{2}";

    public const string ShareMessageEnglish = "I achieved a score of {0}!\n#Sorabelle #Hopspire #ソラベル #ホップスパイア\niOS:{1}\nAndroid:{2}";

    public const string ServiceErrorTitleJapanese = "エラー";
    public const string ServiceErrorTitleEnglish = "error";
    public const string ServiceErrorMessageJapanese = "Play Games Services 接続失敗";
    public const string ServiceErrorMessageEnglish = "Failed to connect Play Games Services.";

    public const string AttErrorTitleJapanese = "広告について";
    public const string AttErrorTitleEnglish = "About advertising";
    public const string AttErrorMessageJapanese = "もし広告内容が気になる場合トラッキング設定を見直してください";
    public const string AttErrorMessageEnglish = "If you are worried about the content of the advertisement, please review the tracking settings.";
}
