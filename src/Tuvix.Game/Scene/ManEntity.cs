using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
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

    /// <summary>
    /// Height of the tap box: a thin slab covering the person's whole cell, so the boxes of a board
    /// tile it without gaps and a press lands on the cell it points at.
    /// </summary>
    public const float TapBoxHeight = 0.02f;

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

    /// <summary>Scale of a released person while it walks and waits (on the board's scale).</summary>
    public const float ReleasedScale = 0.9f;

    /// <summary>The waiting slot (or holding slot) the person stands in or is stepping into; none elsewhere.</summary>
    public Transform? StandingSlot;

    private readonly List<WalkLeg> _legs = new();
    private readonly WalkLeg[] _oneLeg = new WalkLeg[1];
    // The frame a grid leg began in: its end is watched from the frame after (-1: none pending).
    private int _pathfindingFrom = -1;
    private int _leg = -1;
    private bool _straight;
    private bool _walkDone;
    private Vector3 _legStartScale;
    private float _legLength;
    private float _speed = 7f;

    public bool IsReachedDestination => aiPath?.ReachedDestination ?? false;

    /// <summary>The walk has ended: the last leg's grid path is walked, or its straight line.</summary>
    public bool IsreachedEndOfPath
    {
        get
        {
            if (_leg >= 0 && _leg == _legs.Count - 1 && _legs[_leg].OnGrid) return aiPath?.ReachedEndOfPath ?? false;
            if (_legs.Count > 0) return _walkDone;
            return aiPath?.ReachedEndOfPath ?? false;
        }
    }

    /// <summary>Walking a straight leg of its route now (off the walk grid).</summary>
    public bool IsWalkingStraight => _straight;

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

    /// <summary>Starts walking toward a node over the walk grid; ignored without a target.</summary>
    public void SetTarget(Transform? target)
    {
        if (target == null) return;
        _oneLeg[0] = new WalkLeg(target, true);
        Walk(_oneLeg);
    }

    /// <summary>
    /// Walks a route: leg after leg, over the walk grid or in a straight line, each toward its node's
    /// position of the moment; a leg with an end scale takes the person to that scale on the way.
    /// </summary>
    public void Walk(IReadOnlyList<WalkLeg> legs)
    {
        if (legs.Count == 0) return;
        Bind();
        _legs.Clear();
        _legs.AddRange(legs);
        _leg = -1;
        _walkDone = false;
        var config = MonoCinfig.Instance;
        if (config != null) _speed = config.ManMonveSpeed;
        PlayAnimation(ManAnimType.Run);
        if (animationPlayer != null && config != null) animationPlayer.Speed = config.ManAnimSpeed;
        NextLeg();
    }

    private void NextLeg()
    {
        _leg++;
        _straight = false;
        if (_leg >= _legs.Count)
        {
            _walkDone = true;
            _isPathfinding = false;
            Rest();
            PlayAnimation(ManAnimType.Idle);
            return;
        }
        var leg = _legs[_leg];
        _legStartScale = Transform.LocalScale;
        _legLength = FlatDistance(Transform.Position, leg.Target.Position);
        if (!leg.OnGrid)
        {
            SetAI(false);
            _isPathfinding = false;
            _straight = true;
            Rest();
            return;
        }
        SetAI(true);
        if (destinationSetter != null) destinationSetter.Target = leg.Target;
        if (aiPath != null) aiPath.Speed = _speed;
        _isPathfinding = false;
        Rest();
        if (IsActiveAndEnabled && _pathfindingFrom < 0) _pathfindingFrom = Time.FrameCount;
        Rest();
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private void StepStraight(float dt)
    {
        var leg = _legs[_leg];
        if (leg.Target.GameObject.IsDestroyed)
        {
            NextLeg();
            return;
        }
        var pos = Transform.Position;
        var goal = leg.Target.Position;
        var to = new Vector3(goal.X - pos.X, 0f, goal.Z - pos.Z);
        float d = to.Length(), step = _speed * dt;
        if (d > 1e-6f) Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(to), 720f * dt);
        bool arrived = d <= step;
        Transform.Position = arrived ? new Vector3(goal.X, pos.Y, goal.Z) : pos + to * (step / d);
        if (leg.EndScale > 0f)
        {
            float k = arrived || _legLength < 1e-6f ? 1f : Math.Clamp(1f - (d - step) / _legLength, 0f, 1f);
            Transform.LocalScale = Vector3.Lerp(_legStartScale, new Vector3(leg.EndScale), k);
        }
        if (arrived) NextLeg();
    }

    /// <summary>From the frame after a grid leg began, the person watches for the end of its path.</summary>
    private bool StartPathfinding()
    {
        if (_pathfindingFrom < 0 || Time.FrameCount <= _pathfindingFrom) return false;
        _pathfindingFrom = -1;
        _isPathfinding = true;
        Rest();
        return true;
    }

    protected override void Awake() => Rest();

    protected override void OnDisable()
    {
        _pathfindingFrom = -1;
        Rest();
    }

    /// <summary>Standing still (on its cell, in a slot or on a seat) the person needs no Update.</summary>
    private void Rest() => Dormant = !_straight && !_isPathfinding && _pathfindingFrom < 0;

    protected override void Update()
    {
        if (_straight)
        {
            StepStraight(Time.DeltaTime);
            StartPathfinding();
            return;
        }
        if (StartPathfinding()) return;
        if (IsInit && _isPathfinding && aiPath != null && aiPath.ReachedEndOfPath)
        {
            _isPathfinding = false;
            Rest();
            if (_leg >= 0 && _leg < _legs.Count - 1) NextLeg();
            else PlayAnimation(ManAnimType.Idle);
        }
    }

    public float GetReminDistance(Transform target) => Vector3.Distance(target.Position, Transform.Position);

    public Vector3 GetDestination() => aiPath?.Destination ?? Transform.Position;

    /// <summary>Jumps into a seat node (shrinking to 0.7), then calls back.</summary>
    public void TriggerJump(Transform target, Action? finishCallBack)
    {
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
        Rest();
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

    /// <summary>Switches grid walking on or off; off also ends a straight walk.</summary>
    public void OPenOrCloseAI(bool IsOpen)
    {
        if (!IsOpen)
        {
            _straight = false;
            _legs.Clear();
            _leg = -1;
            Rest();
        }
        SetAI(IsOpen);
    }

    private void SetAI(bool IsOpen)
    {
        Bind();
        if (destinationSetter != null) destinationSetter.Enabled = IsOpen;
        if (aiPath != null) aiPath.Enabled = IsOpen;
    }

    public void FinishWenHao() => isFinishWen = true;
}
