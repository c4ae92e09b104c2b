/*
 * Stored preferences are prepared here for tests that start the game from a data directory, and
 * read back afterwards. Write packs daily and month progress into a settings record and can add a
 * saved daily game that lacks a single card. ReadProgress opens the same store and turns the two
 * progress strings back into dictionaries. Both rely on one format: records as compressed XML, and
 * maps as key_value pairs joined by "|".
 */
using FreeCell.Rules;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Tests.Window;

/// <summary>Data directories for the daily window tests: daily progress and a stored daily challenge one tap from its win.</summary>
public static class DailySeeds
{
    /// <summary>
    /// Stores the settings with the given solved days and month counts, and optionally the daily challenge of
    /// <paramref name="nearWinDay"/> in progress with only the king of hearts (alone in column 0) left to go up.
    /// </summary>
    public static void Write(string dir, IReadOnlyDictionary<DateTime, int>? days = null, IReadOnlyDictionary<string, int>? months = null,
        DateTime? nearWinDay = null, int deal = 1)
    {
        // Days are keyed by the ticks of their midnight, so the time of day is dropped: 2 January
        // of year 1 with value 3 becomes "864000000000_3". A missing map gives an empty string.
        var data = new PermanentData
        {
            Sound = false,
            FirstPlayGame = true,
            Launch = 1,
            Orientation = 0,
            UserGroup = 1,
            DailyDataString = string.Join("|", (days ?? new Dictionary<DateTime, int>()).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key.Date.Ticks}_{p.Value}"))),
            MonthDataString = string.Join("|", (months ?? new Dictionary<string, int>()).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}_{p.Value}"))),
        };
        var store = new PreferenceStore(dir);
        store.SetString(PermanentData.Key, Encode(data));
        if (nearWinDay is { } day)
        {
            var game = new GameData
            {
                Continue = true,
                GameStatus = GameStatus.Playing,
                RandomDealNumber = deal,
                GameScore = 500,
                PlayTotalTime = 100,
                GameStep = 87,
                DailyGame = true,
                DailyGameTime = day.Date,
            };
            // Each number from 0 to 51 splits into rank and suit: 14 gives rank 14 % 13 + 1 = 2
            // and suit value 14 / 13 = 1. The record holds the pick order backwards.
            foreach (int k in GamePlay.PickOrder(deal).Reverse()) game.CardRecordList.Add(new CardRecord(k % 13 + 1, (CardSuit)(k / 13)));
            // The piles must exist before cards are added by index: 0 is the first column, and 8
            // to 11 take the four suits.
            for (int i = 0; i < GameData.CardListCount; i++) game.PokerCardOptionsLists.Add(new List<CardOption>());
            game.PokerCardOptionsLists[0].Add(new CardOption(CardSuit.Heart, 13, 0, false, Vector3.zero));
            var suits = new[] { CardSuit.Heart, CardSuit.Diamond, CardSuit.Spade, CardSuit.Club };
            // Hearts stop at 12 because their king waits in column 0: 12 + 3 * 13 + 1 makes the
            // full 52 cards.
            for (int f = 0; f < 4; f++)
                for (int n = 1; n <= (f == 0 ? 12 : 13); n++)
                    game.PokerCardOptionsLists[8 + f].Add(new CardOption(suits[f], n, 8 + f, false, Vector3.zero));
            game.TempCardElementList = "||||";
            // Built from the list, so it must come after the list is filled.
            game.CardRecordListString = string.Join("_", game.CardRecordList);
            // A seed that breaks the table rules stops here with the reason, before the game is
            // stored.
            if (!game.IsPlayableTable(out string why)) throw new InvalidOperationException("seeded table is not playable: " + why);
            store.SetString(GameData.Key, Encode(game));
        }
        store.Save();
    }

    /// <summary>The settings stored in the directory's prefs.json, with their two daily maps read back.</summary>
    public static (Dictionary<long, int> Days, Dictionary<string, int> Months) ReadProgress(string dir)
    {
        // Undoes Encode in reverse order: decompress first, then read the XML.
        var data = XmlHelper.DeserializeStringToObject<PermanentData>(GZipHelper.Decompress(new PreferenceStore(dir).GetString(PermanentData.Key)));
        var days = new Dictionary<long, int>();
        var months = new Dictionary<string, int>();
        foreach (var piece in (data.DailyDataString ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = piece.Split('_');
            // If a day occurs twice, the last entry wins.
            days[long.Parse(kv[0], CultureInfo.InvariantCulture)] = int.Parse(kv[1], CultureInfo.InvariantCulture);
        }
        foreach (var piece in (data.MonthDataString ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = piece.Split('_');
            // The piece is split at each underscore, so a month key must not contain one, or the
            // count would be read from the wrong part.
            months[kv[0]] = int.Parse(kv[1], CultureInfo.InvariantCulture);
        }
        return (days, months);
    }

    /// <summary>
    /// Both stored records go through here, and ReadProgress depends on the same two steps, so a
    /// change to the format must be made in both places.
    /// </summary>
    private static string Encode<T>(T record) => GZipHelper.Compress(XmlHelper.SerializeObjectToString(record));
}
