using Hopspire.Online.Identity;

namespace Hopspire.Server.Tests.Online;

public sealed class DisplayNameRulesTests
{
    private static readonly DisplayNameRules Rules = new(blocklist: ["darn", "ｈｅｃｋ"]);

    [Theory]
    [InlineData("Climber", "Climber")]
    [InlineData("  two   spaces  ", "two spaces")]
    [InlineData("ほっぷ　すぱいあ", "ほっぷ すぱいあ")] // the ideographic space becomes one space
    [InlineData("ＦＵＬＬ２", "FULL2")] // full-width forms fold to ASCII
    [InlineData("ｶﾀｶﾅ", "カタカナ")] // half-width katakana fold to full width
    [InlineData("Zoë_Ko-3.x", "Zoë_Ko-3.x")]
    [InlineData("Zoe\u0308", "Zoë")] // a combining mark composes
    [InlineData("ホップ・スター", "ホップ・スター")]
    [InlineData("한국어", "한국어")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    public void ValidNamesComeBackNormalised(string input, string expected)
    {
        var check = Rules.Check(input);
        Assert.True(check.IsValid, $"{input}: {check.Error} {check.Detail}");
        Assert.Equal(expected, check.Name);
    }

    [Theory]
    [InlineData(null, DisplayNameError.Empty)]
    [InlineData("   ", DisplayNameError.Empty)]
    [InlineData("ab", DisplayNameError.TooShort)]
    [InlineData("abcdefghijklmnopq", DisplayNameError.TooLong)]
    [InlineData("<script>", DisplayNameError.ForbiddenCharacter)]
    [InlineData("a&b\"c'd", DisplayNameError.ForbiddenCharacter)]
    [InlineData("left\u202Eright", DisplayNameError.ForbiddenCharacter)] // bidi override
    [InlineData("iso\u2066late", DisplayNameError.ForbiddenCharacter)] // bidi isolate
    [InlineData("zero\u200Bwidth", DisplayNameError.ForbiddenCharacter)]
    [InlineData("join\u200Der", DisplayNameError.ForbiddenCharacter)]
    [InlineData("line\nbreak", DisplayNameError.ForbiddenCharacter)]
    [InlineData("nul\0name", DisplayNameError.ForbiddenCharacter)]
    [InlineData("\u3164\u3164\u3164", DisplayNameError.ForbiddenCharacter)] // Hangul filler: looks empty
    [InlineData("emoji\U0001F600", DisplayNameError.ForbiddenCharacter)]
    [InlineData("private\uE000", DisplayNameError.ForbiddenCharacter)]
    [InlineData("vs\uFE0Fsel", DisplayNameError.ForbiddenCharacter)]
    [InlineData("Za\u0301\u0302\u0303\u0304lgo", DisplayNameError.ForbiddenCharacter)] // the first mark composes, three stay
    [InlineData("-dash", DisplayNameError.ForbiddenCharacter)] // starts with punctuation
    [InlineData("bad\uD800", DisplayNameError.ForbiddenCharacter)] // unpaired surrogate
    [InlineData("Oh DARN it", DisplayNameError.Blocked)]
    [InlineData("d.a.r.n", DisplayNameError.Blocked)]
    [InlineData("D4rn", DisplayNameError.Blocked)]
    [InlineData("heck", DisplayNameError.Blocked)] // the blocklist entry is normalised too
    public void InvalidNamesAreRefusedWithTheirReason(string? input, DisplayNameError expected)
    {
        var check = Rules.Check(input);
        Assert.Equal(expected, check.Error);
        Assert.Null(check.Name);
    }

    [Fact]
    public void LengthCountsWhatAPlayerSeesAndBytesAreBounded()
    {
        // Sixteen characters that are each two UTF-16 units.
        Assert.True(Rules.Check(string.Concat(Enumerable.Repeat("\U00020000", 16))).IsValid);
        Assert.Equal(DisplayNameError.TooLong, Rules.Check(string.Concat(Enumerable.Repeat("\U00020000", 17))).Error);
        // Sixteen letters with a mark each stay within 16 characters but over 64 UTF-8 bytes.
        Assert.Equal(DisplayNameError.TooLong, Rules.Check(string.Concat(Enumerable.Repeat("ก\u0E49\u0E48", 16))).Error);
        Assert.Equal(DisplayNameError.TooLong, Rules.Check(new string('a', 100_000)).Error);
    }
}
