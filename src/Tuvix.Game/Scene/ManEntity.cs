using System.Collections;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Content;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Tuvix.Sdk;

namespace Tuvix.Scene;

/// <summary>
/// One person: stands on a cell, walks along grid paths to a bus, a waiting slot or the holding
/// slot when released, and finally jumps or is placed onto a bus seat.
/// </summary>
public sealed class ManEntity : Behaviour
{
    public const string BodyPath = "Stickman/Stickman";

    public ManData ManData;

    /// <summary>The body at "Stickman/Stickman"; its first material carries the colour.</summary>
    public MeshRenderer? bodyRenderer;

    /// <summary>Head, arms and legs: they wear the body's material.</summary>
    public List<MeshRenderer> limbRenderers = new();

    public AnimationPlayer? animationPlayer;
    public DestinationSetter? destinationSetter;
    public PathFollower? aiPath;

    /// <summary>The "?" mark above a person whose colour is hidden.</summary>
    public Transform? Stickman_Question;

    /// <summary>The badge with the colour's symbol.</summary>
    public Transform? Stickman_Symbol;

    public string Idle = "Idle";
    public string Run = "Run";
    public string Sit = "Sit";
    public string Jump = "Jump";

    /// <summary>The cell the person stands on; none once released.</summary>
    public GridPiece? GridPiece;

    /// <summary>The clip playing now.</summary>
    public ManAnimType state;

    public bool _isPathfinding;
    public bool IsInit;
    public bool isFinishWen;
    public bool _isJumping;

    public bool IsFinishWen => !ManData.IsWenHao || isFinishWen;

    public bool IsReachedDestination => aiPath?.ReachedDestination ?? false;

    public bool IsreachedEndOfPath => aiPath?.ReachedEndOfPath ?? false;

    public void SetData(ManData manData)
    {
        ManData = manData;
        Bind();
        if (!ManData.IsWenHao) UpdateMatByColor(true);
        else ShowHidden();
        PlayAnimation(ManAnimType.Idle);
        // Standing on its cell the person needs no path following until it is sent somewhere.
        OPenOrCloseAI(false);
        IsInit = true;
    }

    private void Bind()
    {
        bodyRenderer ??= Transform.Find(BodyPath)?.GameObject.GetComponent<MeshRenderer>();
        animationPlayer ??= GameObject.GetComponentInChildren<AnimationPlayer>(true);
        destinationSetter ??= GetComponent<DestinationSetter>();
        aiPath ??= GetComponent<PathFollower>();
        Stickman_Question ??= Transform.FindDeep("Stickman_Question");
        Stickman_Symbol ??= Transform.FindDeep("Stickman_Symbol");
        if (limbRenderers.Count == 0 && Transform.Find("Stickman") is { } figure)
        {
            foreach (var r in figure.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r != bodyRenderer && r.GameObject.Name.StartsWith("Limb", StringComparison.Ordinal)) limbRenderers.Add(r);
            }
        }
    }

    public void JustSetData(ManData manData) => ManData = manData;

    public ManData GetData() => ManData;

    /// <summary>Colours the body from the table; a hidden, unrevealed person keeps its template look.</summary>
    public void UpdateMatByColor(bool isHasExit)
    {
        if (ManData.IsWenHao && !isFinishWen) return;
        Bind();
        var row = MonoCinfig.Instance!.GetCPColorCfgByType(ManData.ColorType);
        var material = isHasExit ? row.人不可以移动的材质 : row.人可以移动的材质;
        if (material != null && bodyRenderer != null)
        {
            _flashTween?.Kill();
            _flashTween = null;
            _flashLook = null;
            Wear(material);
        }
        Stickman_Question?.GameObject.SetActive(false);
        ShowSymbol(row);
    }

    /// <summary>The bright colour of a flash: warm, so that it stands out on the pale board.</summary>
    public static readonly Color FlashColor = new(1f, 0.9f, 0.35f);

    /// <summary>The look being flashed, its material for the flash, and the fade running on it.</summary>
    private Material? _flashLook;
    private Material? _flashMaterial;
    private Tween? _flashTween;

    /// <summary>True while a flash covers the person's look.</summary>
    public bool IsFlashing => _flashLook != null;

    /// <summary>The look the person shows once a running flash ends (its body's material otherwise).</summary>
    public Material? Look => _flashLook ?? bodyRenderer?.Material;

    /// <summary>
    /// Shows the person in <see cref="FlashColor"/> for <paramref name="hold"/> seconds, then fades into the look it
    /// wears now over <paramref name="fade"/> seconds; a look set meanwhile wins over the flash.
    /// </summary>
    public void FlashLook(float hold, float fade)
    {
        Bind();
        if (bodyRenderer == null) return;
        var look = Look!;
        var flash = _flashMaterial ??= new Material();
        flash.Texture = look.Texture;
        flash.TextureOffset = look.TextureOffset;
        flash.TextureScale = look.TextureScale;
        flash.Color = FlashColor;
        flash.Unlit = true;
        _flashTween?.Kill();
        _flashLook = look;
        Wear(flash);
        _flashTween = Tween.Float(0f, 1f, fade, v =>
            {
                flash.Unlit = false;
                flash.Color = Color.Lerp(FlashColor, look.Color, v);
            })
            .SetDelay(hold)
            .SetEase(Ease.InSine)
            .SetTarget(this)
            .OnComplete(EndFlash);
    }

    /// <summary>Ends a running flash at once: the person shows its look.</summary>
    public void EndFlash()
    {
        _flashTween?.Kill();
        _flashTween = null;
        var look = _flashLook;
        _flashLook = null;
        if (look != null && bodyRenderer != null && ReferenceEquals(bodyRenderer.Material, _flashMaterial)) Wear(look);
    }

    private void Wear(Material material)
    {
        if (bodyRenderer == null) return;
        bodyRenderer.Material = material;
        foreach (var limb in limbRenderers) limb.Material = material;
    }

    private void ShowHidden()
    {
        Stickman_Question?.GameObject.SetActive(true);
        Stickman_Symbol?.GameObject.SetActive(false);
    }

    private void ShowSymbol(CarAndPersonColor row)
    {
        if (Stickman_Symbol == null) return;
        var r = Stickman_Symbol.GameObject.GetComponent<MeshRenderer>();
        if (row.Symbol == ColorSymbol.None || r == null)
        {
            Stickman_Symbol.GameObject.SetActive(false);
            return;
        }
        SymbolAtlas.Apply(r, row.Symbol, row.SymbolColor);
        Stickman_Symbol.GameObject.SetActive(true);
    }

    /// <summary>
    /// Starts walking toward a node; ignored without a target. With <paramref name="walkPastPathEnd"/>
    /// (a bus) the person does not stop where the walkable ground ends short of the target: it runs
    /// on straight toward it (a bus waiting in its queue beyond the edge of the road).
    /// </summary>
    public void SetTarget(Transform? target, bool walkPastPathEnd = false)
    {
        if (target == null) return;
        Bind();
        var config = MonoCinfig.Instance!;
        StopWalkingOffPath();
        _walkPastPathEnd = walkPastPathEnd;
        OPenOrCloseAI(true);
        if (destinationSetter != null) destinationSetter.Target = target;
        PlayAnimation(ManAnimType.Run);
        if (animationPlayer != null) animationPlayer.Speed = config.ManAnimSpeed;
        if (aiPath != null) aiPath.Speed = config.ManMonveSpeed;
        _isPathfinding = false;
        if (IsActiveAndEnabled) StartCoroutine(StartPathfindingNextFrame());
    }

    private IEnumerator StartPathfindingNextFrame()
    {
        yield return null;
        _isPathfinding = true;
    }

    /// <summary>A person running on past the walkable ground stops this far from its target and waits there.</summary>
    public const float OffPathWaitDistance = 4f;

    private bool _walkPastPathEnd;

    /// <summary>Running straight toward the target beyond the end of the grid path.</summary>
    public bool IsWalkingOffPath { get; private set; }

    protected override void Update()
    {
        if (!IsInit || aiPath == null) return;
        if (IsWalkingOffPath)
        {
            WalkOffPath(Time.DeltaTime);
            return;
        }
        if (_isPathfinding && aiPath.ReachedEndOfPath)
        {
            if (_walkPastPathEnd && OffPathDistance() > OffPathWaitDistance)
            {
                // The path follower keeps planning but holds still; this person moves itself from here.
                IsWalkingOffPath = true;
                aiPath.IsStopped = true;
                return;
            }
            _isPathfinding = false;
            PlayAnimation(ManAnimType.Idle);
        }
    }

    private float OffPathDistance()
    {
        var target = destinationSetter?.Target;
        if (target == null || target.GameObject.IsDestroyed) return 0f;
        var d = target.Position - Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    private void WalkOffPath(float dt)
    {
        var target = destinationSetter?.Target;
        if (target == null || target.GameObject.IsDestroyed)
        {
            StopWalkingOffPath();
            _isPathfinding = false;
            PlayAnimation(ManAnimType.Idle);
            return;
        }
        var pos = Transform.Position;
        var to = new Vector3(target.Position.X - pos.X, 0f, target.Position.Z - pos.Z);
        float distance = to.Length();
        float step = MathF.Min((aiPath?.Speed ?? 0f) * dt, distance - OffPathWaitDistance);
        if (step <= 0f)
        {
            if (state != ManAnimType.Idle) PlayAnimation(ManAnimType.Idle);
            return;
        }
        if (state != ManAnimType.Run) PlayAnimation(ManAnimType.Run);
        var dir = to / distance;
        Transform.Position = pos + dir * step;
        Transform.Rotation = Mathx.LookRotation(dir);
    }

    private void StopWalkingOffPath()
    {
        if (!IsWalkingOffPath) return;
        IsWalkingOffPath = false;
        if (aiPath != null) aiPath.IsStopped = false;
    }

    public float GetReminDistance(Transform target) => Vector3.Distance(target.Position, Transform.Position);

    public Vector3 GetDestination() => aiPath?.Destination ?? Transform.Position;

    /// <summary>Jumps into a seat node (shrinking to 0.7), then calls back.</summary>
    public void TriggerJump(Transform target, Action? finishCallBack)
    {
        StopWalkingOffPath();
        _walkPastPathEnd = false;
        Transform.SetParent(target, true);
        OPenOrCloseAI(false);
        _isJumping = true;
        PlayAnimation(ManAnimType.Jump);
        var config = MonoCinfig.Instance!;
        Transform.DoKill();
        Transform.DoScale(0.7f, config._jumpDuration);
        Transform.DoLocalJump(Vector3.Zero, config._jumpHeight, 1, config._jumpDuration)
            .SetEase(config._jumpTEasen)
            .OnComplete(() =>
            {
                _isJumping = false;
                finishCallBack?.Invoke();
            });
    }

    /// <summary>Puts the person onto a seat at once, seated and shrunk to 0.7.</summary>
    public void SitOnBusSeat(Transform seat)
    {
        _isPathfinding = false;
        StopWalkingOffPath();
        _walkPastPathEnd = false;
        if (_isJumping)
        {
            Transform.DoKill();
            _isJumping = false;
        }
        Transform.SetParent(seat, true);
        OPenOrCloseAI(false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = new Vector3(0.7f);
        Transform.LocalRotation = Quaternion.Identity;
        PlayAnimation(ManAnimType.Sit);
        AudioManager.Instance.PlayAudio("GetIn");
        var shake = BMSConfig.data?.SHAKE_INFO;
        if (shake is { Length: > 0 }) PellumSDK.Instance.Vibrate(shake[0]);
    }

    public void PlayAnimation(ManAnimType animType)
    {
        string clip = animType switch
        {
            ManAnimType.Idle => Idle,
            ManAnimType.Run => Run,
            ManAnimType.Sit => Sit,
            ManAnimType.Jump => Jump,
            _ => throw new ArgumentOutOfRangeException(nameof(animType), animType, null),
        };
        state = animType;
        Bind();
        if (animationPlayer == null) return;
        animationPlayer.Speed = 1f;
        animationPlayer.Play(clip);
    }

    public void OPenOrCloseAI(bool IsOpen)
    {
        Bind();
        if (!IsOpen) StopWalkingOffPath();
        if (destinationSetter != null) destinationSetter.Enabled = IsOpen;
        if (aiPath != null) aiPath.Enabled = IsOpen;
    }

    public void FinishWenHao() => isFinishWen = true;
}
