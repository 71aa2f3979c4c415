using System.Globalization;
using Zentrel.Engine;

namespace Zentrel.Compliance;

/// <summary>Plain record of a verification request's body, members in this order.</summary>
public sealed class RealNameCertifyInfo
{
    public string appKey { get; set; } = "";
    public string name { get; set; } = "";
    public string idNum { get; set; } = "";
    public string ai { get; set; } = "";
    public string userId { get; set; } = "0";
}

/// <summary>
/// Real-name registration for the mainland release: the identity-number checks, the stored identity, the
/// verification request, the minors' play hours and the panes that show them. The operations are static; the one
/// instance runs the requests and the once-a-minute check. The name and number are kept enciphered
/// (<see cref="IdentityStore"/>) and never logged. State belongs to the running engine; main thread.
/// </summary>
public sealed partial class RealNameAuthManager : Singleton<RealNameAuthManager>
{
    public const string KeyIsRealNameAuthed = "IsRealNameAuthed";
    public const string KeyPlayerId = "RealNameAuthPlayerId";
    public const string KeyRealName = "RealNameAuthRealName";
    public const string KeyIDCard = "RealNameAuthIDCard";
    public const string KeyAge = "RealNameAuthAge";
    public const string KeyIsAdult = "RealNameAuthIsAdult";
    public const string KeyAIKey = "RealNameAuthAIKey";

    sealed class State : IDisposable
    {
        public AppConfigs? AppConfigs;
        public RealNameAuthCanvas? Canvas;
        public string InputRealName = "";
        public string InputIDCard = "";
        public IdentityStore? Store;
        public ComplianceCalendar? Calendar;
        public readonly RealNameVerifyClient Client = new();

        public void Dispose()
        {
            // The key lookup may take both of its bus waits and the file write.
            Store?.Settle(IdentityKeys.BusTimeout * 2 + TimeSpan.FromSeconds(2));
            Client.Dispose();
        }
    }

    static State S => GameContext.Current.Get<State>();

    static State? SOrNull => GameContext.CurrentOrNull?.Get<State>();

    static IdentityStore Store => S.Store ??= new IdentityStore(GameEngine.Current.Prefs, GameEngine.Current.DataPath);

    /// <summary>Seconds of game time until the next play-time check.</summary>
    public float checkTimeInterval = CheckInterval;

    const float CheckInterval = 60f;

    /// <summary>
    /// Loads "AppConfigs" and the holiday calendar, starts looking up the identity key, makes sure the instance
    /// exists and sets its play-time countdown to 60 s. The splash page calls it when it is created.
    /// </summary>
    public static void Init()
    {
        var s = S;
        try
        {
            s.AppConfigs = Assets.Load<AppConfigs>(AppConfigs.AssetName);
        }
        catch (AssetException e)
        {
            Log.Error("RealNameAuthManager: AppConfigs not loaded: " + e.Message);
        }
        _ = Calendar;
        _ = Store;
        if (Instance is { } instance) instance.checkTimeInterval = CheckInterval;
    }

    /// <summary>The "AppConfigs" asset loaded by <see cref="Init"/> (null before).</summary>
    public static AppConfigs? appConfigs => SOrNull?.AppConfigs;

    /// <summary>The real-name panes, once the first pane has opened.</summary>
    public static RealNameAuthCanvas? realNameAuthCanvas
    {
        get => SOrNull?.Canvas;
        internal set => S.Canvas = value;
    }

    /// <summary>Name of the last request sent (kept until the next one).</summary>
    public static string inputRealName => SOrNull?.InputRealName ?? "";

    /// <summary>Number of the last request sent (kept until the next one).</summary>
    public static string inputIDCard => SOrNull?.InputIDCard ?? "";

    // ---- The stored identity -------------------------------------------------------------------------------------

    /// <summary>A verification has succeeded on this installation and its identity can be read.</summary>
    public static bool IsRealNameAuthed
    {
        get => PlayerPrefs.GetInt(KeyIsRealNameAuthed) == 1 && Store.TryRead(KeyRealName, out _) && Store.TryRead(KeyIDCard, out _);
        private set => PlayerPrefs.SetInt(KeyIsRealNameAuthed, value ? 1 : 0);
    }

    public static string RealNameAuthPlayerId
    {
        get => PlayerPrefs.GetString(KeyPlayerId);
        private set => PlayerPrefs.SetString(KeyPlayerId, value);
    }

    /// <summary>The verified name (deciphered; "" when none or unreadable). Never log it.</summary>
    public static string RealNameAuthRealName
    {
        get => Store.Read(KeyRealName);
        private set => Store.Write(KeyRealName, value);
    }

    /// <summary>The verified number as entered (deciphered; "" when none or unreadable). Never log it.</summary>
    public static string RealNameAuthIDCard
    {
        get => Store.Read(KeyIDCard);
        private set => Store.Write(KeyIDCard, value);
    }

    /// <summary>Age in whole years at verification (not recomputed later).</summary>
    public static int RealNameAuthAge
    {
        get => PlayerPrefs.GetInt(KeyAge);
        private set => PlayerPrefs.SetInt(KeyAge, value);
    }

    /// <summary>Aged 18 or more at verification.</summary>
    public static bool RealNameAuthIsAdult
    {
        get => PlayerPrefs.GetInt(KeyIsAdult) == 1;
        private set => PlayerPrefs.SetInt(KeyIsAdult, value ? 1 : 0);
    }

    /// <summary>The account id sent with a request: the stored one, else a fresh random 128-bit id (not stored) each time.</summary>
    public static string RealNameAuthAIKey =>
        PlayerPrefs.HasKey(KeyAIKey) ? PlayerPrefs.GetString(KeyAIKey) : Guid.NewGuid().ToString("N");

    /// <summary>The name's first character and one "*" for each further character; "" when none is stored.</summary>
    public static string RealNameAuthHidedName => HideName(RealNameAuthRealName);

    /// <summary>The number's first and last four characters with one "*" for each character between; "" when none is stored.</summary>
    public static string RealNameAuthHidedIDCard => HideIDCard(RealNameAuthIDCard);

    public static string HideName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // By text element: a rare character outside the basic plane is one character to a reader.
        var first = StringInfo.GetNextTextElement(name);
        return first + new string('*', new StringInfo(name).LengthInTextElements - 1);
    }

    public static string HideIDCard(string idCard)
    {
        if (string.IsNullOrEmpty(idCard)) return "";
        // A number too short to keep both ends shows nothing of itself.
        if (idCard.Length <= 8) return new string('*', idCard.Length);
        return idCard[..4] + new string('*', idCard.Length - 8) + idCard[^4..];
    }

    // ---- Identity-number checks (GB 11643-1999) --------------------------------------------------------------------

    const string Regions = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91";
    static readonly int[] Weights = Array.ConvertAll("7,9,10,5,8,4,2,1,6,3,7,9,10,5,8,4,2".Split(','), int.Parse);
    static readonly string[] CheckCharacters = "1,0,x,9,8,7,6,5,4,3,2".Split(',');

    public static bool IsRealNameValid(string? realName) => !string.IsNullOrWhiteSpace(realName);

    public static bool IsIDValid(string? idNum) => idNum?.Length switch
    {
        15 => CheckIDCard15(idNum),
        18 => CheckIDCard18(idNum),
        _ => false,
    };

    public static bool CheckIDCard18(string idCard)
    {
        if (idCard.Length != 18
            || !long.TryParse(idCard.AsSpan(0, 17), NumberStyles.None, CultureInfo.InvariantCulture, out long head) || head < 10_000_000_000_000_000L
            || !long.TryParse(idCard.Replace('x', '0').Replace('X', '0'), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Log.Error(" RealNameAuthManager CheckIDCard18 : 数字验证错误");
            return false;
        }
        if (!IsRegion(idCard))
        {
            Log.Error(" RealNameAuthManager CheckIDCard18 : 省份验证错误");
            return false;
        }
        if (BirthDate(idCard) == null)
        {
            Log.Error(" RealNameAuthManager CheckIDCard18 : 生日验证错误");
            return false;
        }
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += (idCard[i] - '0') * Weights[i];
        if (CheckCharacters[sum % 11] != char.ToLowerInvariant(idCard[17]).ToString())
        {
            Log.Warning(" RealNameAuthManager CheckIDCard18 : 校验码验证错误");
            return false;
        }
        Log.Info(" RealNameAuthManager CheckIDCard18 : 符合GB11643-1999标准");
        return true;
    }

    public static bool CheckIDCard15(string idCard) =>
        idCard.Length == 15
        && long.TryParse(idCard, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 100_000_000_000_000L
        && IsRegion(idCard)
        && BirthDate(idCard) != null;

    static bool IsRegion(string idCard) =>
        char.IsAsciiDigit(idCard[0]) && char.IsAsciiDigit(idCard[1]) && Regions.Contains(idCard.AsSpan(0, 2), StringComparison.Ordinal);

    /// <summary>
    /// The birth date of a 15- or 18-character number, or null. The 15-digit form was issued before 1999 to people
    /// born in the 1900s, so its two-digit year is placed there.
    /// </summary>
    public static DateTime? BirthDate(string idCard)
    {
        string text;
        if (idCard.Length == 18) text = $"{idCard.Substring(6, 4)}-{idCard.Substring(10, 2)}-{idCard.Substring(12, 2)}";
        else if (idCard.Length == 15) text = $"19{idCard.Substring(6, 2)}-{idCard.Substring(8, 2)}-{idCard.Substring(10, 2)}";
        else return null;
        return DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;
    }

    /// <summary>Age in whole years today from the stored number, or 0 (logged) when it holds no readable birth date.</summary>
    public static int GetAgeFromIDCard() => AgeOn(RealNameAuthIDCard, Time.Now);

    /// <summary>Whole years from the birth date in <paramref name="idCard"/> to <paramref name="today"/>; 0 (logged) without a date.</summary>
    public static int AgeOn(string idCard, DateTime today)
    {
        if (BirthDate(idCard) is not { } birth)
        {
            Log.Error("GetAgeFromIDCard : 生日验证错误");
            return 0;
        }
        int age = today.Year - birth.Year;
        // Month and day, not the day of the year: in a leap year the day number of every date from March on is one
        // higher, which would make a player born on 1 March a year younger on their birthday.
        if (today.Month < birth.Month || today.Month == birth.Month && today.Day < birth.Day) age--;
        return age;
    }
}
