using System.Globalization;
using Timberstead.Engine.Diagnostics;
using Timberstead.Game.Construction;

namespace Timberstead.Game.Core;

// The "structures" text: entries "type-uid-completed-wood-stone" joined by ",", every number decimal and not negative.
public sealed partial class PlayerPreferences
{
    private const char EntrySeparator = ',';
    private const char ValueSeparator = '-';

    // Reused for every save: a delivered piece rewrites the whole text, and that must cost no garbage.
    private char[] _structuresText = new char[256];
    private int _structuresLength;

    /// <summary>Rewrites the whole "structures" text from the sites, in list order.</summary>
    public void SaveStructures(IReadOnlyList<StructureController> structures)
    {
        _structuresLength = 0;
        for (var i = 0; i < structures.Count; i++)
        {
            var site = structures[i];
            int type = (int)site.type, wood = site.curWood, stone = site.curStone;
            // A minus sign would read as a separator and spoil the entry, so such a site is left out.
            if (type < 0 || site.uid < 0 || wood < 0 || stone < 0)
            {
                Log.WarnOnce($"structures-negative-{site.type}-{site.uid}", $"site {site.type} {site.uid} has a negative value and is not saved");
                continue;
            }

            if (_structuresLength > 0) Append(EntrySeparator);
            Append(type);
            Append(ValueSeparator);
            Append(site.uid);
            Append(ValueSeparator);
            Append(site.IsCompleted() ? '1' : '0');
            Append(ValueSeparator);
            Append(wood);
            Append(ValueSeparator);
            Append(stone);
        }

        _store.SetString(STRUCTURES, _structuresText.AsSpan(0, _structuresLength));
    }

    private void Append(char c)
    {
        Reserve(1);
        _structuresText[_structuresLength++] = c;
    }

    private void Append(int value)
    {
        // int.MaxValue has ten digits.
        Reserve(10);
        value.TryFormat(_structuresText.AsSpan(_structuresLength), out var written, default, CultureInfo.InvariantCulture);
        _structuresLength += written;
    }

    private void Reserve(int count)
    {
        if (_structuresLength + count > _structuresText.Length) Array.Resize(ref _structuresText, Math.Max(_structuresText.Length * 2, _structuresLength + count));
    }

    /// <summary>
    /// The saved sites in text order. An entry that cannot be read (empty, fewer than five numbers, a non-number, a
    /// number out of range, an unknown type) is skipped; the read never throws and warns once about what it skipped.
    /// </summary>
    public List<StructureStatus> GetSavedStructures()
    {
        var result = new List<StructureStatus>();
        var text = _store.GetString(STRUCTURES, "");
        if (text.Length == 0) return result;

        var skipped = 0;
        string? firstSkipped = null;
        foreach (var entry in text.Split(EntrySeparator))
        {
            if (TryParseEntry(entry, out var status))
            {
                result.Add(status);
                continue;
            }

            skipped++;
            firstSkipped ??= entry;
        }

        if (skipped > 0)
        {
            Log.Warn($"saved structures: skipped {skipped} damaged {(skipped == 1 ? "entry" : "entries")} (first: '{Shorten(firstSkipped!)}')");
        }

        return result;
    }

    private static bool TryParseEntry(string entry, out StructureStatus status)
    {
        status = null!;
        var pieces = entry.Split(ValueSeparator);
        if (pieces.Length < 5) return false;
        Span<int> values = stackalloc int[5];
        for (var i = 0; i < 5; i++)
        {
            // Digits only: no sign, no spaces, no thousands separators; out of int range fails too.
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i])) return false;
        }

        if (!Enum.IsDefined((StructureType)values[0])) return false;
        status = new StructureStatus((StructureType)values[0], values[1], values[2] == 1, values[3], values[4]);
        return true;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
