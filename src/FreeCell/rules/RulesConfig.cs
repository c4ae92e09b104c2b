namespace FreeCell.Rules;

/// <summary>The constants of the rules.</summary>
public static class RulesConfig
{
    /// <summary>The highest deal number a player may type.</summary>
    public const int MaxRoundCount = 1000000;

    /// <summary>Deal numbers that give easy games; picked from by a uniformly random index.</summary>
    public static readonly int[] FreecellEasyRound =
    {
        2, 5, 7, 8, 11, 26, 30, 33, 37, 38, 51, 54, 56, 5859, 77, 79, 85, 87, 91, 94, 97, 98, 99, 103, 104,
        105, 109, 113, 116, 134, 144, 150, 151, 155, 163, 164, 164, 166, 173, 179, 180, 186, 195, 198, 892,
        1012, 1081, 1150, 1375, 1529, 1775, 2217, 2397, 2508, 2514, 3178, 3225, 3250, 4929, 5055, 5152, 5213,
        5300, 5814, 5877, 5907, 6749, 6893, 7018, 7058, 7167, 7807, 8355, 8471, 8961, 9998, 10772, 11863,
        11987, 12392, 12411, 12676, 13214, 13464, 13532, 14014, 14624, 14826, 14876, 15140, 15196, 17354,
        17772, 17868, 17871, 18026, 18150, 18427, 19951, 20533, 21657, 21900, 22663, 23328, 24176, 24919,
        25001, 25904, 26719, 27121, 27853, 28856, 30072, 30216, 30329, 30418, 30584, 30755, 30849, 31185,
        31316,
    };
}
