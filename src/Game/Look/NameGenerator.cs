using System.Text;
using Timberstead.Engine.Content;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Game.Look;

/// <summary>Random display names from the text resource "Util/EnemyNames", one name per line.</summary>
public sealed class NameGenerator
{
    public const string NamesPath = "Util/EnemyNames";

    // Per thread, as a test may stand another list in for the resource on its own thread.
    [ThreadStatic] private static NameGenerator? _instance;

    /// <summary>The lines of "Util/EnemyNames"; split at line feeds only, so empty lines and carriage returns stay.</summary>
    public readonly string[] names;

    private readonly int _distinctCount;

    private NameGenerator(string text)
    {
        names = text.Split('\n');
        _distinctCount = names.Distinct(StringComparer.Ordinal).Count();
    }

    /// <summary>The shared instance, made from the resource on first use (the built-in list when none is registered).</summary>
    public static NameGenerator Instance => _instance ??= FromResources();

    /// <summary>Forgets the shared instance so the next use reads the resource again.</summary>
    public static void ResetInstance() => _instance = null;

    /// <summary>A generator over a text of its own, one name per line.</summary>
    public static NameGenerator FromText(string text) => new(text);

    /// <summary><paramref name="count"/> distinct names of the list, each in a random letter case and without spaces.</summary>
    public string[] GetRandomEnemyNames(int count, GameRandom random)
    {
        // Drawing until an unused name comes up would never end once the distinct names run out.
        if (count < 0 || count > _distinctCount)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Between 0 and {_distinctCount} distinct names can be drawn from \"{NamesPath}\".");
        }

        var result = new string[count];
        var used = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            string name;
            do name = names[random.Range(0, names.Length)];
            while (!used.Add(name));
            result[i] = name;
        }

        // Casing positions count the spaces; the spaces go only afterwards.
        for (var i = 0; i < count; i++) result[i] = FormatEnemyName(result[i], random).Replace(" ", "", StringComparison.Ordinal);
        return result;
    }

    /// <summary>The name alternating in case (1 in 10), upper case (1 in 10), unchanged (4 in 10) or lower case (4 in 10).</summary>
    public static string FormatEnemyName(string name, GameRandom random)
    {
        switch (random.Range(0, 10))
        {
            case 0:
                var sb = new StringBuilder(name.Length);
                for (var i = 0; i < name.Length; i++) sb.Append(i % 2 == 0 ? char.ToUpperInvariant(name[i]) : char.ToLowerInvariant(name[i]));
                return sb.ToString();
            case 1:
                return name.ToUpperInvariant();
            case >= 2 and <= 5:
                return name;
            default:
                return name.ToLowerInvariant();
        }
    }

    /// <summary>Registers the built-in names under "Util/EnemyNames" unless the content already put something there.</summary>
    public static void RegisterBuiltInNames()
    {
        if (!Resources.Contains(NamesPath)) Resources.Register(NamesPath, BuiltInNames);
    }

    private static NameGenerator FromResources()
    {
        RegisterBuiltInNames();
        var text = Resources.Load<string>(NamesPath)
            ?? throw new FileNotFoundException($"{NamesPath}...no file found - please check the configuration");
        return new NameGenerator(text);
    }

    /// <summary>Friendly names of the island's folk, one per line, no trailing line feed.</summary>
    public const string BuiltInNames =
        "Birch Bramble\nMaple Moss\nAcorn Ash\nFern Willow\nHazel Hollow\nJuniper Jay\nClover Cobble\nPebble Pine\n" +
        "Rowan Reed\nSorrel Stone\nTansy Timber\nWren Woods\nBriar Brook\nCedar Cove\nDaisy Dell\nElm Ember\n" +
        "Flint Finch\nGinger Glen\nHolly Heath\nIvy Isle\nLarch Lark\nMarigold\nNutmeg\nOakley\nPoppy\nQuill\n" +
        "Robin\nSage\nThistle\nUmber\nVetch\nWillowby\nYarrow\nZinnia\nBarley\nChestnut\nDune\nFennel\nHeather\nMeadow";
}
