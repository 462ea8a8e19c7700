using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Construction;

/// <summary>
/// A construction site: counts the wood and stone delivered into it, shows its progress, and completes once its
/// counts meet what its blocks require: effects, sounds and texts in play, silently on restore, and the building's
/// lasting effect (workers, the horse, the workshop's bigger loads) either way.
/// </summary>
public class StructureController : Component, ITriggerHandler
{

    /// <summary>The finished size of a site object; a completion in play pops up to it.</summary>
    public const float CompletedScale = 1.5f;

    /// <summary>Seconds from the landing that meets the requirement to the completion.</summary>
    public const float CompletionDelay = 0.5f;

    /// <summary>Seconds after completion until the delivered pieces give way to the blocks.</summary>
    public const float DeliveredPiecesLifetime = 5f;

    /// <summary>How far a site's counter swells at each delivered piece, and how long it takes to settle.</summary>
    public const float DeliveryPulseScale = 1.35f, DeliveryPulseSeconds = 0.3f;

    /// <summary>Seconds of the "Completed!" text's fade-in at a completion in play.</summary>
    public const float CompletedTextFadeIn = 1.5f;

    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    private const int MaxStepOutPasses = 3;

    private readonly List<MeshRenderer> _renderers = new();
    private int _stepOutPasses;
    private readonly ProgressTexts _woodTexts = new(" Wood");
    private readonly ProgressTexts _stoneTexts = new(" Stone");

    public StructureType type;

    /// <summary>With <see cref="type"/>, the key of the saved progress: 0 or more, unique per type within a layout.</summary>
    public int uid;

    public int requiredGold;
    public int requiredStone;
    public int requiredWood;

    public AnimationManager? animManager;
    public AudioManager? audioManager;
    public WorldManager? worldManager;
    public GamePlayManager? gameplayManager;

    /// <summary>The woodcutter's collecting component, cached at its first entry.</summary>
    public CharCollecter? collecter;

    /// <summary>The site object's blocks that are still hidden and waiting for a piece.</summary>
    public readonly List<GameObject> constructionObjects = new();

    /// <summary>The pieces delivered into this site.</summary>
    public readonly List<CraftResource> activeResources = new();

    public int curGold;
    public int curStone;
    public int curWood;

    /// <summary>Shown at completion: "Collision".</summary>
    public readonly List<GameObject> enableOnFinish = new();

    /// <summary>Hidden at completion: "WoodIcon", "StoneIcon", "TextWood", "TextStone".</summary>
    public readonly List<GameObject> disableOnFinish = new();

    public GameObject? vfx;
    public GameObject? constructionSite;
    public GameObject? buildingName;
    public GameObject? completedText;
    public GameObject? makyajObj;
    public GameObject? textWoodObject;
    public GameObject? textStoneObject;
    public GameObject? spawnPointObject;
    public WorldText? textWoodMesh;
    public WorldText? textStoneMesh;

    /// <summary>Set when the site has started completing in play; guards against completing twice.</summary>
    public bool isBuildingProcessed;

    /// <summary>Set when <see cref="CompleteBuilding"/> has run: the building stands finished.</summary>
    public bool isBuildingCompleted;

    public int requiredResourceCount => requiredGold + requiredStone + requiredWood;

    public int curResourceCount => curGold + curStone + curWood;

    public bool IsCompleted() => curGold >= requiredGold && curStone >= requiredStone && curWood >= requiredWood;

    protected override void Awake()
    {
        animManager = RootManager.animManager;
        audioManager = RootManager.audioManager;
        worldManager = RootManager.worldManager;
        gameplayManager = RootManager.gameplayManager;

        // The site's parts are siblings of the site object under the site's parent.
        var parts = Transform.Parent;
        vfx = Part(parts, GameTags.Children.Vfx);
        buildingName = Part(parts, "BuildingName");
        completedText = Part(parts, "CompletedText");
        makyajObj = Part(parts, "Makyaj");
        constructionSite = Part(parts, "ConstructionSite");
        textWoodObject = Part(parts, "TextWood");
        textStoneObject = Part(parts, "TextStone");
        spawnPointObject = Part(parts, "SpawnPoint");
        AddPart(disableOnFinish, Part(parts, "WoodIcon"));
        AddPart(disableOnFinish, Part(parts, "StoneIcon"));
        AddPart(disableOnFinish, textWoodObject);
        AddPart(disableOnFinish, textStoneObject);
        AddPart(enableOnFinish, Part(parts, "Collision"));
        textWoodMesh = textWoodObject?.GetComponent<WorldText>();
        textStoneMesh = textStoneObject?.GetComponent<WorldText>();

        foreach (var o in enableOnFinish) o.SetActive(false);
    }

    protected override void OnDestroy() => worldManager?.StructureRemoved(this);

    public void OnTriggerEnter(Collider other)
    {
        var entering = other.GameObject;
        if (!entering.CompareTag(GameTags.Player)) return;
        collecter ??= entering.GetComponentInParent<CharCollecter>();
        if (collecter is null) return;
        if (collecter.activeConstruction == this || IsCompleted()) return;
        collecter.activeConstruction = this;
        StartRoutine(collecter.TryPutResourceToActiveStructure());
    }

    public void OnTriggerExit(Collider other)
    {
        var leaving = other.GameObject;
        if (!leaving.CompareTag(GameTags.Player)) return;
        var who = leaving.GetComponentInParent<CharCollecter>();
        if (who is null || who.activeConstruction != this) return;
        who.PlayerConstructing(false);
        who.activeConstruction = null;
    }

    /// <summary>Counts one wood piece taken from a backpack for this site and pulses its counter.</summary>
    public void IncreaseWood()
    {
        curWood++;
        Pulse(textWoodMesh, textWoodObject);
        UpdateTexts();
        if (curWood == requiredWood) TintGreen(textWoodMesh);
    }

    /// <summary>Counts one stone piece taken from a backpack for this site and pulses its counter.</summary>
    public void IncreaseStone()
    {
        curStone++;
        Pulse(textStoneMesh, textStoneObject);
        UpdateTexts();
        if (curStone == requiredStone) TintGreen(textStoneMesh);
    }

    /// <summary>Rewrites both progress texts ("3/12 Wood"), without animation and without changing their colour.</summary>
    public void UpdateTexts()
    {
        if (textWoodMesh is not null) textWoodMesh.Text = _woodTexts.For(curWood, requiredWood);
        if (textStoneMesh is not null) textStoneMesh.Text = _stoneTexts.For(curStone, requiredStone);
    }

    public static string ProgressText(int current, int required, string kind) =>
        string.Concat(current.ToString(CultureInfo.InvariantCulture), "/", required.ToString(CultureInfo.InvariantCulture), kind);

    /// <summary>Shows the first curWood wood blocks and the first curStone stone blocks that still wait, in child order.</summary>
    public void UpdateInitialBlocks()
    {
        int wood = 0, stone = 0;
        for (var i = 0; i < constructionObjects.Count; i++)
        {
            var block = constructionObjects[i];
            var show = (block.CompareTag(GameTags.WoodBlock) && wood++ < curWood) || (block.CompareTag(GameTags.StoneBlock) && stone++ < curStone);
            if (!show) continue;
            block.SetActive(true);
            constructionObjects.RemoveAt(i--);
        }
    }

    /// <summary>Told by each landing piece: the first landing that finds the site complete saves it and completes it 0.5 s later.</summary>
    public void UpdateCraftingStatus()
    {
        if (!IsCompleted() || isBuildingProcessed) return;
        worldManager?.SaveStructures();
        isBuildingProcessed = true;
        animManager?.CallAfter(() => CompleteInPlay(this), CompletionDelay);
    }

    /// <summary>Removes the delivered pieces 5 s later and shows every block of the building at once.</summary>
    public void FinishBuilding()
    {
        animManager?.CallAfter(RemoveDeliveredPieces, DeliveredPiecesLifetime);
        foreach (var child in Transform.Children) child.GameObject.SetActive(true);
    }

    /// <summary>Completes the site: with effects, sounds and texts in play, silently when restored from the saved progress.</summary>
    public void CompleteBuilding(bool isCompletedBySave)
    {
        curGold = requiredGold;
        curStone = requiredStone;
        curWood = requiredWood;
        constructionObjects.Clear();
        EnableOnFinishOnceClear(isCompletedBySave);
        foreach (var o in disableOnFinish) o.SetActive(false);

        var tweens = TweenSystem.Of(Scene);
        if (!isCompletedBySave)
        {
            tweens.LocalScale(Transform, CompletedScale, 1f).From(1.35f).SetEase(Ease.OutBounce);
            audioManager?.PlaySfx("BuildingComplete1", 1f);
            audioManager?.PlaySfx("BuildingComplete2", 0.8f);
            collecter?.PlayerConstructing(false);
            if (vfx is not null)
            {
                vfx.GetComponent<ParticleEmitter>()?.Play();
                Scene.Destroy(vfx, 2f);
            }

            if (completedText?.GetComponent<WorldText>() is { } completed)
            {
                tweens.Alpha(completed, TextColor, SetTextColor, 1f, CompletedTextFadeIn)
                    .OnComplete(completed, static c => TweenSystem.Of(c.Scene).Alpha(c, TextColor, SetTextColor, 0f, 1.5f).SetDelay(0.5f));
            }

            // The name follows once "Completed!" has fully faded in.
            if (buildingName?.GetComponent<WorldText>() is { } name) tweens.Alpha(name, TextColor, SetTextColor, 1f, 1.5f).SetDelay(CompletedTextFadeIn);
        }
        else
        {
            // A restored building stands at the size a completion in play leaves it at.
            Transform.LocalScale = new Vector3(CompletedScale);
            if (buildingName?.GetComponent<WorldText>() is { } name) name.Color = name.Color.WithAlpha(1f);
        }

        var duration = isCompletedBySave ? 0f : 1.5f;
        if (constructionSite?.GetComponent<WorldImage>() is { } marker)
        {
            if (isCompletedBySave) marker.Color = Transparent;
            else tweens.Color(marker, static m => m.Color, static (m, c) => m.Color = c, Transparent, duration);
        }

        if (buildingName is not null)
        {
            var t = buildingName.Transform;
            t.LocalPosition = t.LocalPosition with { Y = 2f };
            if (isCompletedBySave) t.LocalPosition = t.LocalPosition with { Y = 1.35f };
            else tweens.LocalPositionY(t, 1.35f, 2f);
        }

        if (makyajObj is not null)
        {
            var t = makyajObj.Transform;
            if (isCompletedBySave) t.LocalPosition = t.LocalPosition with { Y = 0f };
            else tweens.LocalPositionY(t, 0f, 2f);
        }

        isBuildingCompleted = true;
        if (isCompletedBySave) SettleRenderers();
        ProcessBuilding(isCompletedBySave);
    }

    /// <summary>The lasting effect of the finished building, by its type.</summary>
    public void ProcessBuilding(bool isCompletedBySave)
    {
        switch (type)
        {
            case StructureType.WorkerHouse:
                if (!isCompletedBySave) animManager?.CallAfter(() => audioManager?.PlaySfx("WorkerCreated", 1f), 0.25f);
                SpawnAtSpawnPoint("Worker", asWorker: true);
                SpawnAtSpawnPoint("Worker", asWorker: true);
                break;
            case StructureType.Stable:
                if (!isCompletedBySave) animManager?.CallAfter(() => audioManager?.PlaySfx("Mounted", 1f), 0.25f);
                SpawnAtSpawnPoint("Horse", asWorker: false);
                break;
            case StructureType.Workshop:
                CharCollecter.isWorkshopUpgraded = true;
                break;
        }
    }

    /// <summary>
    /// Switches the finished building's parts on; in play, whoever stands where the walls now are is first walked out
    /// to the nearest free side, and the walls come on once they are out.
    /// </summary>
    private void EnableOnFinishOnceClear(bool isCompletedBySave)
    {
        if (IsDestroyed || GameObject.Scene is null) return;
        var walls = isCompletedBySave || _stepOutPasses >= MaxStepOutPasses ? null
            : enableOnFinish.Find(static o => o.GetComponent<BoxCollider>() is { IsTrigger: false })?.GetComponent<BoxCollider>();
        var wait = walls is null ? 0f : StepOut.ClearFootprint(Scene, walls);
        if (wait <= 0f || animManager is null)
        {
            foreach (var o in enableOnFinish) o.SetActive(true);
            return;
        }

        // Someone may walk in while the first is walked out: they are walked out too, a few times at most.
        _stepOutPasses++;
        animManager.CallAfter(this, static s => s.EnableOnFinishOnceClear(false), wait + Engine.Timing.Clock.FixedDeltaTime);
    }

    private static void CompleteInPlay(StructureController site)
    {
        // The level may have ended during the pause; a destroyed site completes nothing.
        if (site.IsDestroyed || site.GameObject.IsDestroyed || site.GameObject.Scene is null) return;
        site.FinishBuilding();
        site.CompleteBuilding(false);
    }

    private void RemoveDeliveredPieces()
    {
        if (GameObject.Scene is not { } scene) return;
        foreach (var piece in activeResources)
        {
            if (gameplayManager is not null) gameplayManager.Recycle(piece.gameObject);
            else scene.Destroy(piece.gameObject);
        }

        activeResources.Clear();
        SettleRenderers();
    }

    // A finished building no longer changes, so the painter may merge its blocks.
    private void SettleRenderers()
    {
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
        {
            if (r.GameObject.CompareTag(GameTags.WoodBlock) || r.GameObject.CompareTag(GameTags.StoneBlock)) r.IsStatic = true;
        }

        _renderers.Clear();
    }

    private void SpawnAtSpawnPoint(string templateName, bool asWorker)
    {
        var templates = gameplayManager?.templates;
        if (templates is null || !templates.TryGetValue(templateName, out var template))
        {
            Log.WarnOnce("site-template-" + templateName, $"no '{templateName}' template to spawn for {type} {uid}");
            return;
        }

        var at = spawnPointObject?.Transform.Position ?? Transform.Position;
        var spawned = Scene.Spawn(template, at, Quaternion.Identity, gameplayManager!.world?.Transform);
        if (asWorker && spawned.GetComponent<Worker>() is { } worker) worker.spawnPoint = at;
    }

    private void Pulse(WorldText? text, GameObject? textObject)
    {
        var tweens = TweenSystem.Of(Scene);
        if (text is not null) tweens.Alpha(text, TextColor, SetTextColor, 1f, 0.3f).From(0.5f);
        // A pop that the eye catches from across the island: the counter of the site being delivered to swells and settles.
        if (textObject is not null)
        {
            tweens.KillAll(textObject.Transform);
            tweens.LocalScale(textObject.Transform, 1f, DeliveryPulseSeconds).From(DeliveryPulseScale).SetEase(Ease.OutBack);
        }
    }

    private void TintGreen(WorldText? text)
    {
        if (text is not null) TweenSystem.Of(Scene).Color(text, TextColor, SetTextColor, Green, 1f);
    }

    private static Color TextColor(WorldText t) => t.Color;

    private static void SetTextColor(WorldText t, Color c) => t.Color = c;

    private static GameObject? Part(Transform? parts, string name) => parts?.Find(name)?.GameObject;

    private static void AddPart(List<GameObject> list, GameObject? part)
    {
        if (part is not null) list.Add(part);
    }
}
