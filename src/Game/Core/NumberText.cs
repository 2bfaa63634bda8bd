namespace NineTrials.Game.Core;

/// <summary>Decimal strings of small whole numbers made once, so labels that tick every frame never allocate.</summary>
internal static class NumberText
{
    const int Cached = 1000;
    static readonly string[] small = Build();

    static string[] Build()
    {
        var a = new string[Cached];
        for (var i = 0; i < Cached; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public static string Of(int value) =>
        value >= 0 && value < Cached ? small[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"+" and the number, as the result screens write a gain.</summary>
    public static string Plus(int value) => "+" + Of(value);
}
