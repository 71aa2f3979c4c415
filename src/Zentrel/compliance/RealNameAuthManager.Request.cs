using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Compliance;

public sealed partial class RealNameAuthManager
{
    readonly CancellationTokenSource cancel = new();

    /// <summary>Starts a verification of <paramref name="realName"/> and <paramref name="idCard"/>: the waiting notice shows, the answer opens a pane.</summary>
    public static void RealNameCertifyRequest(string realName, string idCard)
    {
        var s = S;
        s.InputRealName = realName;
        s.InputIDCard = idCard;
        s.Canvas?.ShowWaitingTip();
        var instance = Instance;
        instance?.StartCoroutine(instance.RealNameCertify(OnRealNameCertifyRespon));
    }

    /// <summary>
    /// Sends the request built from the inputs of the moment and hands the transfer's end and the answer (a JSON
    /// object, or null) to <paramref name="resultAction"/> with the name and number this request carried. The frame
    /// never waits: the routine looks at the transfer once a frame.
    /// </summary>
    public IEnumerator RealNameCertify(Action<RealNameTransferResult, JObject?, string, string> resultAction)
    {
        var s = S;
        string name = s.InputRealName, idCard = s.InputIDCard;
        var info = new RealNameCertifyInfo
        {
            appKey = s.AppConfigs?.WebConfigAppKey ?? "",
            name = name,
            idNum = idCard,
            ai = RealNameAuthAIKey,
            userId = "0",
        };
        var settings = RealNameVerifySettings.Resolve(PlatformSettings.Current, GameEngine.Current.DataPath);
        if (settings.Refusal != null) Log.Error("RealNameAuthManager: the verification address is refused: " + settings.Refusal);
        // The body holds the player's name and number: it goes to the service and nowhere else.
        var transfer = s.Client.PostAsync(settings, JsonConvert.SerializeObject(info, Formatting.None), cancel.Token);
        while (!transfer.IsCompleted) yield return null;

        var answer = transfer.Result;
        JObject? jObject = null;
        if (answer.Result == RealNameTransferResult.Success)
            jObject = ParseObject(answer.Text);
        else
            Log.Error("RealNameAuthManager RealNameCertify error : " + answer.Error);
        resultAction(answer.Result, jObject, name, idCard);
    }

    static JObject? ParseObject(string text)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            // Anything after the value makes the answer invalid JSON.
            return reader.Read() ? null : token as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The outcome of one request: a pane, and on success the stored identity of that request's name and number.</summary>
    public static void OnRealNameCertifyRespon(RealNameTransferResult result, JObject? jObject, string realName, string idCard)
    {
        realNameAuthCanvas?.CloseWaitingTip();
        if (jObject == null)
        {
            OpenPane(RealNameAuthPaneId.RegisterFail);
            return;
        }
        if (result != RealNameTransferResult.Success)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "OnRealNameCertifyRespon fail result : {0}", result));
            OpenPane(RealNameAuthPaneId.RegisterFail);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, " RealNameAuthManager RealNameCertify succ jObject : {0}", Redacted(jObject, realName, idCard)));
        int code = GetInt(jObject["code"]);
        if (code != 1)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, " RealNameAuthManager OnRealNameCertifyRespon fail code : {0}", code));
            OpenPane(RealNameAuthPaneId.RegisterFail);
            return;
        }
        IsRealNameAuthed = true;
        RealNameAuthRealName = realName;
        RealNameAuthIDCard = idCard;
        RealNameAuthPlayerId = TextOf(jObject["data"]);
        int age = GetAgeFromIDCard();
        RealNameAuthAge = age;
        RealNameAuthIsAdult = age > 17;
        OpenPane(RealNameAuthPaneId.RegisterSucc);
    }

    /// <summary>The text of a JSON value read as a decimal 32-bit int; 0 when absent or not such a number.</summary>
    public static int GetInt(JToken? jsonData)
    {
        if (jsonData == null || jsonData.Type is JTokenType.Null or JTokenType.Undefined) return 0;
        var text = TextOf(jsonData);
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    /// <summary>A string's own text; any other value's compact JSON text (1.0 stays "1.0"); "" when absent.</summary>
    static string TextOf(JToken? token) => token switch
    {
        null => "",
        { Type: JTokenType.Null or JTokenType.Undefined } => "",
        JValue { Type: JTokenType.String } v => (string)v!,
        _ => token.ToString(Formatting.None),
    };

    /// <summary>The answer as it is logged: any text holding the name or the number is masked, should a service echo them.</summary>
    static string Redacted(JObject answer, string realName, string idCard)
    {
        var copy = (JObject)answer.DeepClone();
        foreach (var value in copy.Descendants().OfType<JValue>().Where(v => v.Type == JTokenType.String).ToList())
        {
            var text = (string)value!;
            if (realName.Length > 0 && text.Contains(realName, StringComparison.Ordinal)
                || idCard.Length > 0 && text.Contains(idCard, StringComparison.OrdinalIgnoreCase))
                value.Value = "***";
        }
        return copy.ToString(Formatting.None);
    }

    protected override void OnDestroy()
    {
        cancel.Cancel();
        base.OnDestroy();
    }
}
