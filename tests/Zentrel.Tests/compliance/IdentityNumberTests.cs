using Zentrel.Compliance;
using Zentrel.Engine;
using Zentrel.Tests.Platform;

namespace Zentrel.Tests.Compliance;

/// <summary>The identity-number checks, the masked forms and the age.</summary>
[Collection(ProcessWide.Services)]
public class IdentityNumberTests
{
    const string Digits = " RealNameAuthManager CheckIDCard18 : 数字验证错误";
    const string Region = " RealNameAuthManager CheckIDCard18 : 省份验证错误";
    const string Birthday = " RealNameAuthManager CheckIDCard18 : 生日验证错误";
    const string Check = " RealNameAuthManager CheckIDCard18 : 校验码验证错误";
    const string Good = " RealNameAuthManager CheckIDCard18 : 符合GB11643-1999标准";

    [Theory]
    // The weighted sum of 11010519491231002 leaves remainder 2: check character x, in either case, and no digit.
    [InlineData("11010519491231002X", true, Good)]
    [InlineData("11010519491231002x", true, Good)]
    [InlineData("110105194912310020", false, Check)]
    [InlineData("110105194912310022", false, Check)]
    [InlineData("440306200803011233", true, Good)]
    [InlineData("440306200803011234", false, Check)]
    [InlineData("01010519491231002X", false, Digits)]   // a leading 0
    [InlineData("1101051949123100AX", false, Digits)]   // letters among the first 17
    [InlineData("11010519491231002Y", false, Digits)]   // a letter that is no check character
    [InlineData("+1010519491231002X", false, Digits)]
    [InlineData("100105199001010019", false, Region)]   // 10 is no region
    [InlineData("110105200102290010", false, Birthday)] // 29 February 2001
    [InlineData("110105200002290013", true, Good)]      // 29 February 2000, a leap year
    [InlineData("110105199013010010", false, Birthday)] // month 13
    public void EighteenCharacterNumbers_FailAtTheirFirstBadStep_WithItsLogLine(string idCard, bool valid, string logLine)
    {
        using var logs = new LogCapture();
        Assert.Equal(valid, RealNameAuthManager.IsIDValid(idCard));
        Assert.Equal(new[] { logLine }, logs.Messages);
    }

    [Theory]
    [InlineData("110105491231002", true)]
    [InlineData("110105000229002", false)]  // placed in 1900, which had no 29 February
    [InlineData("110105490229002", false)]
    [InlineData("100105491231002", false)]  // region 10
    [InlineData("010105491231002", false)]  // below 10^14
    [InlineData("11010549123100X", false)]
    [InlineData("110105491331002", false)]
    public void FifteenDigitNumbers_AreCheckedWithoutLogLines(string idCard, bool valid)
    {
        using var logs = new LogCapture();
        Assert.Equal(valid, RealNameAuthManager.IsIDValid(idCard));
        Assert.Empty(logs.Messages);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("11010519491231002")]    // 17 characters
    [InlineData("11010519491231002X1")]  // 19
    public void OtherLengths_AreNotNumbers(string? idCard) => Assert.False(RealNameAuthManager.IsIDValid(idCard));

    [Theory]
    [InlineData("张", "张")]
    [InlineData("张三", "张*")]
    [InlineData("欧阳娜娜", "欧***")]
    [InlineData("𠀀明", "𠀀*")] // a character outside the basic plane is one character
    [InlineData("", "")]
    public void MaskedName_KeepsTheFirstCharacter(string name, string masked) => Assert.Equal(masked, RealNameAuthManager.HideName(name));

    [Theory]
    [InlineData("11010519491231002X", "1101**********002X")]
    [InlineData("110105491231002", "1101*******1002")]
    [InlineData("", "")]
    public void MaskedNumber_KeepsFourCharactersAtEachEnd(string idCard, string masked) => Assert.Equal(masked, RealNameAuthManager.HideIDCard(idCard));

    [Theory]
    // Born 2008-07-26: 18 by the difference of the years, 17 until the birthday.
    [InlineData("110105200807260014", "2026-07-25", 17)]
    [InlineData("110105200807260014", "2026-07-26", 18)]
    [InlineData("110105200807260014", "2026-12-31", 18)]
    // Born 1 March in a leap year: 18 on the birthday (the day of the year would say 17 in a year without 29 February).
    [InlineData("440306200803011233", "2026-03-01", 18)]
    [InlineData("440306200803011233", "2026-02-28", 17)]
    // Born 29 February: a year older from 1 March in a year without one.
    [InlineData("110105200002290013", "2018-02-28", 17)]
    [InlineData("110105200002290013", "2018-03-01", 18)]
    [InlineData("110105491231002", "2026-06-01", 76)]
    public void Age_CountsWholeYearsAcrossTheBirthday(string idCard, string today, int age) =>
        Assert.Equal(age, RealNameAuthManager.AgeOn(idCard, DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void AgeWithoutABirthDate_IsZero_AndLogged()
    {
        using var logs = new LogCapture();
        Assert.Equal(0, RealNameAuthManager.AgeOn("1234", DateTime.Now));
        Assert.Equal(new[] { "GetAgeFromIDCard : 生日验证错误" }, logs.Of(LogType.Error));
    }
}
