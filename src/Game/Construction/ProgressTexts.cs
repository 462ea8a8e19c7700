namespace Timberstead.Game.Construction;

/// <summary>
/// A site counter's texts ("3/12 Wood") for every count from 0 to the requirement, made together when the requirement
/// is set, so that a delivered piece picks its text instead of making one.
/// </summary>
public sealed class ProgressTexts(string kind)
{
    // A requirement beyond this is not a site's block count; its texts are made one at a time.
    private const int MaxKept = 1024;

    private string[] _texts = [];
    private int _required = -1;

    /// <summary>The counter's text for a count; the same string each time for counts from 0 to the requirement.</summary>
    public string For(int current, int required)
    {
        if (required != _required) Prepare(required);
        return (uint)current < (uint)_texts.Length ? _texts[current] : StructureController.ProgressText(current, required, kind);
    }

    private void Prepare(int required)
    {
        _required = required;
        if (required < 0 || required >= MaxKept)
        {
            _texts = [];
            return;
        }

        _texts = new string[required + 1];
        for (var i = 0; i <= required; i++) _texts[i] = StructureController.ProgressText(i, required, kind);
    }
}
