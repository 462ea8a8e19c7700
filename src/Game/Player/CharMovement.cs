using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Input;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Look;

namespace Timberstead.Game.Player;

/// <summary>Turns the finger's drag into the woodcutter's heading and movement; also the riding state.</summary>
public sealed class CharMovement : TamselBehavior
{
    /// <summary>The walking speed before the upgrades.</summary>
    public const float BaseMoveSpeed = 3.5f;

    public float touchWidthPercent = 30f;
    public float moveSpeed = BaseMoveSpeed;
    public float mountSpeed = 6f;
    public float gravity = 0.5f;
    public float remountCd = 1f;
    public Vector2 touchStartPosition = new(-1f, -1f);
    public Vector2 touchPosition = new(-1f, -1f);

    /// <summary>The heading in degrees about the vertical axis: 0 faces +z, 90 faces +x.</summary>
    public float rotation;

    public bool isTouching;
    public Rigidbody? mountRigidbody;
    public Rigidbody? rigidbody;
    public CharAnimator? animator;
    public CharCollecter? collecter;
    public CapsuleCollider? collider;
    public float mountCounter;
    public bool canMount;
    public float dismountCounter;
    public bool canDismount;
    public Animator? mountAnimator;
    public GameObject? activeMount;
    public bool isMounted;
    public float savedColliderHeight;
    public float savedColliderY;

    private const float FallOutHeight = -4f;
    private const float PlatformProbeLength = 0.1f;
    private static readonly Vector3 SeatPosition = new(0.14f, -0.17f, 0f);
    private const float MountedSlideRadius = 0.45f;
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _slideHits = new(32);

    protected override void Start()
    {
        LoadManagers();
        rigidbody = GameObject.GetComponent<Rigidbody>();
        animator = GameObject.GetComponent<CharAnimator>();
        collider = GameObject.GetComponent<CapsuleCollider>();
        collecter = GameObject.GetComponent<CharCollecter>() ?? GameObject.GetComponentInChildren<CharCollecter>(includeInactive: true);
    }

    protected override void Update()
    {
        isTouching = ProcessTouch();
        AdvanceCooldowns();
    }

    protected override void FixedUpdate()
    {
        if (gameplayManager is null || gameplayManager.state != SceneState.InGame) return;
        Move();
        if (Transform.Position.Y < FallOutHeight) gameplayManager.Die();
    }

    private bool ProcessTouch()
    {
        var input = Scene.Input;
        if (input.PointerDown)
        {
            touchStartPosition = input.PointerPosition;
            touchPosition = input.PointerPosition;
            if (OnMainMenu() && !IsOnButton(input.PointerPosition)) gameplayManager!.StartGame();
        }
        else if (StartKeyPressed(input) && OnMainMenu() && Scene.TryGetService<UiSystem>()?.FocusedButton is null)
        {
            // The keyboard's and the gamepad's first touch; with a menu button in focus, Enter is that button's.
            gameplayManager!.StartGame();
        }

        if (!input.PointerHeld) return SteerByAxis(input.SteerAxis);

        touchPosition = input.PointerPosition;
        // A share of the screen's short side: the width of a portrait screen, and a drag as long in a wide window.
        var a = touchWidthPercent * MathF.Min(Scene.Screen.Width, Scene.Screen.Height) / 100f;
        var dx = (touchPosition.X - touchStartPosition.X) / a;
        var dy = (touchPosition.Y - touchStartPosition.Y) / a;
        var cx = Math.Clamp(dx, -1f, 1f);
        var cy = Math.Clamp(dy, -1f, 1f);
        var heading = (360f + MathF.Atan2(cx, cy) * Rotations.Rad2Deg) % 360f;

        // The anchor follows a long drag, so turning back never needs the finger to travel the whole way.
        if (Vector2.Distance(touchStartPosition, touchPosition) > 0.5f * a)
        {
            touchStartPosition = touchPosition - 0.25f * a * new Vector2(cx, cy);
        }

        // Only a drag of no length keeps the old heading: a straight one steers along its axis.
        if (dx != 0f || dy != 0f) rotation = heading;
        return true;
    }

    /// <summary>A press on one of the interface's buttons (the shop's) is that button's, not the first touch of a level.</summary>
    private bool IsOnButton(Vector2 point)
    {
        for (var o = Scene.Service<UiSystem>().Raycast(point); o is not null; o = o.Transform.Parent?.GameObject)
        {
            if (o.GetComponent<Button>() is { Enabled: true }) return true;
        }

        return false;
    }

    private bool OnMainMenu() =>
        gameplayManager is not null && gameplayManager.state == SceneState.MainMenu
        && uiManager is not null && uiManager.guiActiveState == UIState.MainMenu && !uiManager.IsShopOpen;

    /// <summary>Enter, Space, the gamepad's south button, or any steering (a key, the d-pad, the stick).</summary>
    private static bool StartKeyPressed(InputState input) =>
        input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.KeyPressed(Key.PadSouth) || input.SteerAxis != Vector2.Zero;

    /// <summary>Keys or a stick steer like a held finger whose drag points along the axis.</summary>
    private bool SteerByAxis(Vector2 axis)
    {
        if (axis == Vector2.Zero) return false;
        rotation = (360f + MathF.Atan2(axis.X, axis.Y) * Rotations.Rad2Deg) % 360f;
        return true;
    }

    private void AdvanceCooldowns()
    {
        var dt = Time.DeltaTime;
        if (mountCounter >= remountCd) canMount = true;
        else if (!canMount) mountCounter += dt;

        if (dismountCounter >= remountCd) canDismount = true;
        else if (!canDismount) dismountCounter += dt;
    }

    private void Move()
    {
        var facing = Rotations.Yaw(rotation);
        if (activeMount is not null) activeMount.Transform.Rotation = facing;
        Transform.Rotation = facing;

        var body = activeMount is not null ? mountRigidbody : rigidbody;
        if (body is null) return;
        var vy = body.Velocity.Y;
        float x = 0f, z = 0f;
        if (isTouching)
        {
            var speed = isMounted ? mountSpeed : moveSpeed;
            if (activeMount is not null) mountAnimator?.SetBool("Running", true);
            else animator?.SetAnimation(Animation.Run, -1, true, false);
            collecter?.SetMoving(true);
            var direction = MathUtil.AngularPos(rotation);
            var slid = Slide(body, new Vector2(speed * direction.Y, speed * direction.X));
            x = slid.X;
            z = slid.Y;
        }
        else
        {
            if (activeMount is not null) mountAnimator?.SetBool("Running", false);
            else animator?.SetAnimation(collecter is { isConstructing: true } ? Animation.Building : Animation.Idle, -1, true, false);
            collecter?.SetMoving(false);
        }

        var vertical = IsFalling() ? vy - gravity : 0f;
        body.Velocity = new Vector3(x, vertical, z);
    }

    private Vector2 Slide(Rigidbody body, Vector2 velocity)
    {
        if (collider is null) return velocity;
        var radius = isMounted ? MountedSlideRadius : collider.Radius;
        return WallSlide.Along(Scene.Service<PhysicsWorld>(), body, body.Transform.Position, radius, collider.Height, velocity, _slideHits);
    }

    /// <summary>True unless a "Platform" lies within a short reach below the feet.</summary>
    public bool IsFalling()
    {
        _hits.Clear();
        var count = Scene.Service<PhysicsWorld>().RaycastAll(Transform.Position, -Vector3.UnitY, PlatformProbeLength, _hits);
        for (var i = 0; i < count; i++)
        {
            if (_hits[i].Collider.GameObject.CompareTag(GameTags.Platform)) return false;
        }

        return true;
    }

    /// <summary>Seats the woodcutter in a horse's saddle; ignored during the cooldown or while riding.</summary>
    public void Mount(GameObject saddle)
    {
        if (!canMount || isMounted) return;
        dismountCounter = 0f;
        canDismount = false;
        audioManager?.PlaySfx("Mounted", 1f);
        animator?.SetAnimation(Animation.Ride, -1, true, false);

        mountAnimator = saddle.GetComponentInParent<Animator>();
        activeMount = mountAnimator?.GameObject;
        mountRigidbody = activeMount?.GetComponent<Rigidbody>();

        // The rider has no body of its own: its capsule now belongs to the horse's body.
        if (rigidbody is not null) Scene.Destroy(rigidbody);
        rigidbody = null;

        Transform.SetParent(saddle.Transform, true);
        Transform.TweenLocalPosition(SeatPosition, 0.3f);
        isMounted = true;

        if (collider is not null)
        {
            savedColliderHeight = collider.Height;
            savedColliderY = collider.Center.Y;
            collider.Height = 2.2f;
            collider.Center = collider.Center with { Y = 0.3f };
        }

        activeMount?.GetComponent<HorseEventController>()?.Mounted(collecter, this);
    }

    /// <summary>Puts the woodcutter down beside the horse; ignored during the cooldown or on foot.</summary>
    public void Dismount()
    {
        if (!canDismount || !isMounted) return;
        mountCounter = 0f;
        canMount = false;
        animator?.SetAnimation(Animation.Idle, -1, true, true);
        mountAnimator?.SetBool("Running", false);

        if (activeMount is not null)
        {
            var random = Scene.Random;
            var aside = new Vector3(random.Range(0.5f, 1f), 0f, random.Range(0.5f, 1f));
            activeMount.Transform.TweenPosition(activeMount.Transform.Position + aside, 0.5f);
        }

        if (collider is not null)
        {
            collider.Height = savedColliderHeight;
            collider.Center = collider.Center with { Y = savedColliderY };
        }

        var body = GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        rigidbody = body;

        Transform.KillTweens();
        Transform.SetParent(null, true);
        isMounted = false;
        mountAnimator = null;
        activeMount = null;
        if (gameplayManager is not null) gameplayManager.playerRigidbody = body;
    }
}
