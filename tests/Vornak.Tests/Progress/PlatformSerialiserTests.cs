#pragma warning disable SYSLIB0011, SYSLIB0050 // the platform's serialiser is the oracle here, never in the game
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Vornak.Game;

namespace Vornak.Tests.Progress;

/// <summary>The save file against the platform's own serialiser, writing and reading an equivalent record.</summary>
public class PlatformSerialiserTests
{
    [Serializable]
    sealed class Record
    {
        public List<int> highScores;
        public int character, theme, playerLevel, gems, revives, gamesPlayed, nextPlaysForReview, secretPhase,
            secretHighScore, smallJumps, longJumps, totalOrbs, spikeDeaths, switchSpikeDeaths, sawbladeDeaths, missileDeaths;
        public List<int> charsPlayed, themesPlayed, unlockedChars, unlockedThemes;
        public List<bool> newSettings;
        public int adCounter;
        public List<int> unseenOffAdTypes;
        public int lastOffAd;
        public List<int> clearedStages, skippedStages, seenNoticeIcons, presentsFound;
        public float totalPlaytime;
    }

    /// <summary>Files the test record under the save's class and library names, and reads those names back into it.</summary>
    sealed class AsSaveData : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string assemblyName, out string typeName)
        {
            if (serializedType == typeof(Record)) { assemblyName = dataManager.libraryName; typeName = dataManager.className; }
            else { assemblyName = null; typeName = null; }
        }

        public override Type BindToType(string assemblyName, string typeName) =>
            typeName == dataManager.className ? typeof(Record) : null;
    }

    static BinaryFormatter Formatter() => new() { Binder = new AsSaveData() };

    /// <summary>Copies every member by name, in both directions; the lists as they are.</summary>
    static TTo CopyFields<TTo>(object from, TTo to)
    {
        foreach (var f in typeof(TTo).GetFields())
            f.SetValue(to, from.GetType().GetField(f.Name).GetValue(from));
        return to;
    }

    static Record FromProgress(Func<List<int>, List<int>> intList, Func<List<bool>, List<bool>> boolList)
    {
        var r = CopyFields(new saveData(SaveFixture.Distinct()), new Record());
        foreach (var f in typeof(Record).GetFields())
        {
            if (f.GetValue(r) is List<int> li) f.SetValue(r, intList(li));
            else if (f.GetValue(r) is List<bool> lb) f.SetValue(r, boolList(lb));
        }
        return r;
    }

    static byte[] Serialise(Record r)
    {
        var ms = new MemoryStream();
        Formatter().Serialize(ms, r);
        return ms.ToArray();
    }

    [Fact]
    public void OurFileIsByteForByteWhatThePlatformWritesForTheSameLists()
    {
        // Lists made from arrays: the item arrays are exactly full and untouched since, and the
        // empty ones share the platform's one empty array.
        var r = FromProgress(l => new List<int>(l.ToArray()), l => new List<bool>(l.ToArray()));
        r.presentsFound = new List<int>();
        r.themesPlayed = null;
        var ours = dataManager.encode(CopyFields(r, new saveData(new gameController())));
        Assert.Equal(Serialise(r), ours);
    }

    [Fact]
    public void ListsThatGrewAndShrankReadTheSameBothWays()
    {
        // Spare capacity, stale items beyond the size and a changed list version, as a game leaves them.
        static List<T> Grown<T>(List<T> l)
        {
            var g = new List<T>();
            foreach (var x in l) { g.Add(x); g.Add(x); }
            for (int i = 0; i < l.Count; i++) g.RemoveAt(g.Count - 1);
            for (int i = 0; i < l.Count; i++) g[i] = l[i];
            return g;
        }
        var r = FromProgress(Grown, Grown);
        r.charsPlayed = null;

        var fromPlatform = dataManager.decode(Serialise(r));
        SaveFixture.AssertSameProgress(CopyFields(r, new saveData(new gameController())), fromPlatform);

        var ours = dataManager.encode(CopyFields(r, new saveData(new gameController())));
        var back = (Record)Formatter().Deserialize(new MemoryStream(ours));
        SaveFixture.AssertSameProgress(CopyFields(r, new saveData(new gameController())), CopyFields(back, new saveData(new gameController())));
        Assert.Null(back.charsPlayed);
    }
}
