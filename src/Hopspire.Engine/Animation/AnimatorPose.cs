/*
 * Turns the clips of an animator's states into values on transforms, game objects, materials and
 * components. The constructor resolves each of the controller's bindings to a target, and the
 * float buffers are then indexed by binding number. A frame runs BeginFrame, then Sample or
 * SampleFade for the layers in order, where a later one overwrites the slots it shares with an
 * earlier one, then Apply. ReadDefaultsOnce has to run before WriteDefaults, and SnapshotFade
 * before the SampleFade calls of that fade. Rising mark numbers show which buffer entries and
 * staged targets are up to date, so the buffers need no clearing between frames.
 */
using System.Collections.Generic;
using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine;

/// <summary>
/// The properties one animator drives, resolved against its own hierarchy once, and the buffers that turn sampled
/// states into a pose. Transform and material components are gathered per target and written once per frame, and
/// only when they change, so a held pose does not keep marking transforms dirty.
/// </summary>
internal sealed class AnimatorPose
{
    /// <summary>
    /// Two separate sets of flags: the first three go into TransformTarget.Dirty and the last two
    /// into MaterialTarget.Dirty, so the repeated values 1 and 2 don't clash.
    /// </summary>
    private const byte PositionBit = 1, RotationBit = 2, ScaleBit = 4, ColorBit = 1, OffsetBit = 2;

    private readonly Binding[] _bindings;
    private readonly TransformTarget[] _transforms;
    private readonly MaterialTarget[] _materials;
    /// <summary>
    /// Indices of the targets touched since the last Commit. A target is added once per mark, so an
    /// array as long as the target list is enough.
    /// </summary>
    private readonly int[] _stagedTransforms;
    private readonly int[] _stagedMaterials;
    private readonly float[] _defaults;
    /// <summary>
    /// The value last set for each binding, or its default before that. SnapshotFade copies it, so
    /// a fade starts from what was really written and not from a sample that was never applied.
    /// </summary>
    private readonly float[] _current;
    /// <summary>
    /// The pose being put together; an entry counts only while its _valueMark equals _frameMark.
    /// </summary>
    private readonly float[] _value;
    private readonly int[] _valueMark;
    private readonly float[] _sampleA;
    private readonly int[] _markA;
    private readonly float[] _sampleB;
    private readonly int[] _markB;
    /// <summary>
    /// One snapshot per layer, so that fades running on different layers keep their own starting
    /// values.
    /// </summary>
    private readonly float[][] _fadeFrom;
    /// <summary>
    /// The newest number handed out. It moves on during a frame, as each SampleFade takes one,
    /// which is why the frame's own number is kept apart in _frameMark.
    /// </summary>
    private int _mark;
    private int _frameMark;
    private int _stagedTransformCount;
    private int _stagedMaterialCount;

    public AnimatorPose(Animator owner, AnimatorController controller)
    {
        var keys = controller.Bindings;
        var n = keys.Length;
        _bindings = new Binding[n];
        var transformList = new List<TransformTarget>();
        var materialList = new List<MaterialTarget>();
        for (var i = 0; i < n; i++)
        {
            // Keeps the controller's order, so the indices in a state's CurveBindings are valid
            // for this array and for all the buffers below. A binding that fails to resolve still
            // takes its slot, as an inert entry.
            _bindings[i] = Resolve(owner, controller, keys[i], transformList, materialList);
        }

        _transforms = transformList.ToArray();
        _materials = materialList.ToArray();
        _stagedTransforms = new int[_transforms.Length];
        _stagedMaterials = new int[_materials.Length];
        _defaults = new float[n];
        _current = new float[n];
        _value = new float[n];
        _valueMark = new int[n];
        _sampleA = new float[n];
        _markA = new int[n];
        _sampleB = new float[n];
        _markB = new int[n];
        _fadeFrom = new float[controller.LayerCount][];
        for (var l = 0; l < _fadeFrom.Length; l++)
        {
            _fadeFrom[l] = new float[n];
        }
    }

    /// <summary>The defaults have been read: the pose can write them back.</summary>
    public bool DefaultsRead { get; private set; }

    /// <summary>Takes the current values of the bound properties as the defaults, the first time only.</summary>
    public void ReadDefaultsOnce()
    {
        if (DefaultsRead)
        {
            return;
        }

        DefaultsRead = true;
        for (var i = 0; i < _defaults.Length; i++)
        {
            _defaults[i] = Read(i);
        }

        // Lets a fade that begins before the first Apply start from the real values instead of
        // zeros.
        Array.Copy(_defaults, _current, _defaults.Length);
    }

    /// <summary>Starts a frame's pose: nothing is set until a layer samples it.</summary>
    public void BeginFrame() => _frameMark = NextMark();

    /// <summary>The pose of one state alone.</summary>
    public void Sample(AnimatorController.State state, float time)
    {
        // A state without a clip marks nothing, so what earlier layers sampled this frame stands.
        if (state.Clip is not null)
        {
            SampleInto(state, time, _value, _valueMark, _frameMark);
        }
    }

    /// <summary>
    /// The cross-fade from <paramref name="a"/> to <paramref name="b"/> at weight <paramref name="w"/>; a property
    /// only one side animates fades against its value when the fade began.
    /// </summary>
    public void SampleFade(int layer, AnimatorController.State a, float timeA, AnimatorController.State b, float timeB, float w)
    {
        // One fresh number serves both sides. After sampling, _markA[i] == m means that a animates
        // property i in this call, and the same goes for _markB and b; entries from earlier calls
        // carry older numbers. Separate buffers let a state fade into itself at two different
        // times.
        var m = NextMark();
        if (a.Clip is not null)
        {
            SampleInto(a, timeA, _sampleA, _markA, m);
        }

        if (b.Clip is not null)
        {
            SampleInto(b, timeB, _sampleB, _markB, m);
        }

        var from = _fadeFrom[layer];
        var mapA = a.CurveBindings;
        for (var c = 0; c < mapA.Length; c++)
        {
            var i = mapA[c];
            // With a = 2 and w = 0.25, a property that b samples at 6 becomes 2 + (6 − 2) × 0.25 =
            // 3. If b doesn't animate it and the snapshot holds 10, it becomes 2 + (10 − 2) × 0.25
            // = 4.
            var target = _markB[i] == m ? _sampleB[i] : from[i];
            _value[i] = _sampleA[i] + ((target - _sampleA[i]) * w);
            _valueMark[i] = _frameMark;
        }

        var mapB = b.CurveBindings;
        for (var c = 0; c < mapB.Length; c++)
        {
            var i = mapB[c];
            // Properties that a animates too were blended in the loop above; going on would
            // replace that result with a fade from the snapshot. For one that only b animates, a
            // snapshot of 10 and a sample of 6 at w = 0.25 give 9.
            if (_markA[i] != m)
            {
                _value[i] = from[i] + ((_sampleB[i] - from[i]) * w);
                _valueMark[i] = _frameMark;
            }
        }
    }

    /// <summary>Remembers the pose as it is when a fade on <paramref name="layer"/> begins.</summary>
    public void SnapshotFade(int layer) => Array.Copy(_current, _fadeFrom[layer], _current.Length);

    /// <summary>Writes every property set this frame.</summary>
    public void Apply()
    {
        for (var i = 0; i < _bindings.Length; i++)
        {
            // Properties that no layer sampled this frame are left alone and keep the value they
            // have; they don't fall back to their defaults.
            if (_valueMark[i] == _frameMark)
            {
                Set(i, _value[i]);
            }
        }

        // Transforms and materials have only been staged so far and are written here, whereas
        // active flags and component properties were already written by Set, in binding order.
        Commit();
    }

    /// <summary>Puts every driven property back to the value it had when the animator bound.</summary>
    public void WriteDefaults()
    {
        // A new mark forces targets to be staged afresh. If Apply has already run under the
        // current mark, its targets would still look staged, would not be listed again, and Commit
        // would skip them.
        NextMark();
        for (var i = 0; i < _bindings.Length; i++)
        {
            Set(i, _defaults[i]);
        }

        Commit();
    }

    /// <summary>
    /// Needs a state with a clip. Curve c belongs to binding map[c], so the value lands in the slot
    /// of its property whatever the curve order of the clip.
    /// </summary>
    private void SampleInto(AnimatorController.State state, float time, float[] into, int[] marks, int m)
    {
        var curves = state.Clip!.Curves;
        var map = state.CurveBindings;
        for (var c = 0; c < map.Length; c++)
        {
            var i = map[c];
            into[i] = curves[c].Evaluate(time);
            marks[i] = m;
        }
    }

    private int NextMark()
    {
        // Before the counter would overflow, the stored marks are wiped and counting restarts. The
        // first number returned is then 1, so the cleared value 0 never equals a mark in use.
        if (_mark == int.MaxValue)
        {
            Array.Clear(_valueMark);
            Array.Clear(_markA);
            Array.Clear(_markB);
            foreach (var t in _transforms)
            {
                t.StagedMark = 0;
            }

            foreach (var m in _materials)
            {
                m.StagedMark = 0;
            }

            _mark = 0;
        }

        return ++_mark;
    }

    // Writing -------------------------------------------------------------------------------------------

    private void Set(int i, float v)
    {
        // Each kind handles a destroyed target by returning early, which also skips the update of
        // _current at the end.
        ref var b = ref _bindings[i];
        switch (b.Kind)
        {
            case Kind.Inert:
                return;
            case Kind.Active:
                if (b.Object!.IsDestroyed)
                {
                    return;
                }

                // Curves yield floats, so a flag is on from 0.5 upwards; Read reports it as 1 or 0
                // in turn.
                b.Object.SetActive(v >= 0.5f);
                break;
            case Kind.Custom:
                // The cast holds because Resolve takes these objects from a node's component list.
                if (((Component)b.Custom!).IsDestroyed)
                {
                    return;
                }

                b.Custom.SetAnimatedProperty(b.Id, v);
                break;
            // Relies on the enum order: Active and Custom are handled above, kinds from ColorR on
            // belong to materials, and what is left for the default case is PositionX to ScaleZ.
            case >= Kind.ColorR:
                {
                    var m = StageMaterial(b.Target);
                    if (m is null)
                    {
                        return;
                    }

                    switch (b.Kind)
                    {
                        case Kind.ColorR: m.Color = m.Color with { R = v }; m.Dirty |= ColorBit; break;
                        case Kind.ColorG: m.Color = m.Color with { G = v }; m.Dirty |= ColorBit; break;
                        case Kind.ColorB: m.Color = m.Color with { B = v }; m.Dirty |= ColorBit; break;
                        case Kind.ColorA: m.Color = m.Color with { A = v }; m.Dirty |= ColorBit; break;
                        case Kind.OffsetX: m.Offset.X = v; m.Dirty |= OffsetBit; break;
                        default: m.Offset.Y = v; m.Dirty |= OffsetBit; break;
                    }

                    break;
                }

            default:
                {
                    var t = StageTransform(b.Target);
                    if (t is null)
                    {
                        return;
                    }

                    switch (b.Kind)
                    {
                        case Kind.PositionX: t.Position.X = v; t.Dirty |= PositionBit; break;
                        case Kind.PositionY: t.Position.Y = v; t.Dirty |= PositionBit; break;
                        case Kind.PositionZ: t.Position.Z = v; t.Dirty |= PositionBit; break;
                        // The angles have to be brought up to date before one is replaced, because
                        // Commit builds the rotation from all three.
                        case Kind.EulerX: EnsureEuler(t); t.Euler.X = v; t.Dirty |= RotationBit; break;
                        case Kind.EulerY: EnsureEuler(t); t.Euler.Y = v; t.Dirty |= RotationBit; break;
                        case Kind.EulerZ: EnsureEuler(t); t.Euler.Z = v; t.Dirty |= RotationBit; break;
                        case Kind.ScaleX: t.Scale.X = v; t.Dirty |= ScaleBit; break;
                        case Kind.ScaleY: t.Scale.Y = v; t.Dirty |= ScaleBit; break;
                        default: t.Scale.Z = v; t.Dirty |= ScaleBit; break;
                    }

                    break;
                }
        }

        _current[i] = v;
    }

    /// <summary>
    /// Returns the working copy of a transform, or null if its node is destroyed. The first call
    /// under a mark loads position and scale from the node, so a curve on X alone keeps the node's
    /// present Y and Z. The angles are not loaded here, since EnsureEuler does that only when a
    /// rotation is driven.
    /// </summary>
    private TransformTarget? StageTransform(int index)
    {
        var t = _transforms[index];
        if (t.Node.IsDestroyed)
        {
            return null;
        }

        if (t.StagedMark != _mark)
        {
            t.StagedMark = _mark;
            t.Dirty = 0;
            t.Position = t.Node.LocalPosition;
            t.Scale = t.Node.LocalScale;
            _stagedTransforms[_stagedTransformCount++] = index;
        }

        return t;
    }

    /// <summary>
    /// Works like StageTransform: colour and offset are loaded once per mark, so changing one
    /// channel keeps the others as the material has them.
    /// </summary>
    private MaterialTarget? StageMaterial(int index)
    {
        var m = _materials[index];
        if (m.Renderer.IsDestroyed)
        {
            return null;
        }

        if (m.StagedMark != _mark)
        {
            var material = m.Renderer.Material;
            m.StagedMark = _mark;
            m.Dirty = 0;
            m.Color = material.Color;
            m.Offset = material.MainTextureOffset;
            _stagedMaterials[_stagedMaterialCount++] = index;
        }

        return m;
    }

    /// <summary>Euler angles of the current rotation: the ones last written while nobody else rotated the node.</summary>
    private static void EnsureEuler(TransformTarget t)
    {
        var rotation = t.Node.LocalRotation;
        // One rotation can be described by several sets of angles, so deriving them anew each
        // frame could make the undriven ones jump. The node isn't rotated until Commit, so this
        // test also keeps an X that was set a moment ago when Y follows in the same pass.
        if (t.EulerKnown && rotation == t.WrittenRotation)
        {
            return;
        }

        t.Euler = EulerAngles.FromQuaternion(rotation);
        // Recorded as if written, so that a curve which yields these very angles causes no write
        // in Commit.
        t.WrittenEuler = t.Euler;
        t.WrittenRotation = rotation;
        t.EulerKnown = true;
    }

    private void Commit()
    {
        for (var s = 0; s < _stagedTransformCount; s++)
        {
            var t = _transforms[_stagedTransforms[s]];
            var node = t.Node;
            if ((t.Dirty & PositionBit) != 0 && t.Position != node.LocalPosition)
            {
                node.LocalPosition = t.Position;
            }

            // Compares angles first, then the rotation itself, which catches a node that was
            // turned after its angles were taken.
            if ((t.Dirty & RotationBit) != 0 && (t.Euler != t.WrittenEuler || node.LocalRotation != t.WrittenRotation))
            {
                node.LocalRotation = EulerAngles.ToQuaternion(t.Euler);
                // Read back from the node, so that later comparisons use exactly what the node
                // returns.
                t.WrittenRotation = node.LocalRotation;
                t.WrittenEuler = t.Euler;
            }

            if ((t.Dirty & ScaleBit) != 0 && t.Scale != node.LocalScale)
            {
                node.LocalScale = t.Scale;
            }
        }

        for (var s = 0; s < _stagedMaterialCount; s++)
        {
            var m = _materials[_stagedMaterials[s]];
            var material = m.Renderer.Material;
            if ((m.Dirty & ColorBit) != 0 && m.Color != material.Color)
            {
                material.Color = m.Color;
            }

            if ((m.Dirty & OffsetBit) != 0 && m.Offset != material.MainTextureOffset)
            {
                material.MainTextureOffset = m.Offset;
            }
        }

        // Empties both lists for the next pass; the entries themselves are simply overwritten.
        _stagedTransformCount = 0;
        _stagedMaterialCount = 0;
    }

    /// <summary>
    /// The counterpart of Set, used for the defaults. It reads straight from the target without
    /// staging it, and an inert binding gives 0, which Set ignores later.
    /// </summary>
    private float Read(int i)
    {
        ref var b = ref _bindings[i];
        switch (b.Kind)
        {
            case Kind.Inert:
                return 0f;
            case Kind.Active:
                return b.Object!.ActiveSelf ? 1f : 0f;
            case Kind.Custom:
                return b.Custom!.GetAnimatedProperty(b.Id);
            case >= Kind.ColorR:
                {
                    var material = _materials[b.Target].Renderer.Material;
                    return b.Kind switch
                    {
                        Kind.ColorR => material.Color.R,
                        Kind.ColorG => material.Color.G,
                        Kind.ColorB => material.Color.B,
                        Kind.ColorA => material.Color.A,
                        Kind.OffsetX => material.MainTextureOffset.X,
                        _ => material.MainTextureOffset.Y,
                    };
                }

            default:
                {
                    var t = _transforms[b.Target];
                    var node = t.Node;
                    if (b.Kind is Kind.EulerX or Kind.EulerY or Kind.EulerZ)
                    {
                        // Fills t.Euler, from which the angles are returned below, and remembers
                        // them, so the defaults and the later writes start from the same set of
                        // angles.
                        EnsureEuler(t);
                    }

                    return b.Kind switch
                    {
                        Kind.PositionX => node.LocalPosition.X,
                        Kind.PositionY => node.LocalPosition.Y,
                        Kind.PositionZ => node.LocalPosition.Z,
                        Kind.EulerX => t.Euler.X,
                        Kind.EulerY => t.Euler.Y,
                        Kind.EulerZ => t.Euler.Z,
                        Kind.ScaleX => node.LocalScale.X,
                        Kind.ScaleY => node.LocalScale.Y,
                        _ => node.LocalScale.Z,
                    };
                }
        }
    }

    // Binding -------------------------------------------------------------------------------------------

    private static Binding Resolve(Animator owner, AnimatorController controller, AnimatorController.BindingKey key, List<TransformTarget> transforms, List<MaterialTarget> materials)
    {
        // An empty path means the animator's own object.
        var node = key.Path.Length == 0 ? owner.Transform : owner.Transform.Find(key.Path);
        if (node is null)
        {
            Report(owner, controller, key, "no object at that path");
            // The default binding has kind Inert, so Set and Read pass over it; the animator goes
            // on with its other properties after the warning.
            return default;
        }

        var kind = BuiltIn(key.Property);
        switch (kind)
        {
            case Kind.Active:
                return new Binding { Kind = kind, Object = node.GameObject };
            case >= Kind.ColorR and <= Kind.OffsetY:
                {
                    var renderer = node.GameObject.GetComponent<MeshRenderer>();
                    if (renderer is null)
                    {
                        Report(owner, controller, key, "no mesh renderer there");
                        return default;
                    }

                    // Bindings on one renderer share a target. With two, each would load the full
                    // colour and write it back, so a red curve and a green curve could undo each
                    // other.
                    var index = materials.FindIndex(m => m.Renderer == renderer);
                    if (index < 0)
                    {
                        // The renderer gets its own material now, while binding, rather than when the pose first reads it.
                        _ = renderer.Material;
                        index = materials.Count;
                        materials.Add(new MaterialTarget(renderer));
                    }

                    return new Binding { Kind = kind, Target = index };
                }

            // Here Inert only says that the name is not a built-in one. The node's components are
            // asked in order and the first that returns an id of 0 or more gets the binding;
            // built-in names never reach them.
            case Kind.Inert:
                foreach (var c in node.GameObject.components)
                {
                    if (c is IAnimatedProperties animated && !c.IsDestroyed)
                    {
                        var id = animated.FindAnimatedProperty(key.Property);
                        if (id >= 0)
                        {
                            return new Binding { Kind = Kind.Custom, Custom = animated, Id = id };
                        }
                    }
                }

                Report(owner, controller, key, "no component there animates it");
                return default;
            default:
                {
                    // One target per node, for the same reason as with renderers: curves on X and
                    // Y end up in a single position and a single write.
                    var index = transforms.FindIndex(t => t.Node == node);
                    if (index < 0)
                    {
                        index = transforms.Count;
                        transforms.Add(new TransformTarget(node));
                    }

                    return new Binding { Kind = kind, Target = index };
                }
        }
    }

    private static Kind BuiltIn(string property) => property switch
    {
        AnimProperty.LocalPositionX => Kind.PositionX,
        AnimProperty.LocalPositionY => Kind.PositionY,
        AnimProperty.LocalPositionZ => Kind.PositionZ,
        AnimProperty.LocalEulerX => Kind.EulerX,
        AnimProperty.LocalEulerY => Kind.EulerY,
        AnimProperty.LocalEulerZ => Kind.EulerZ,
        AnimProperty.LocalScaleX => Kind.ScaleX,
        AnimProperty.LocalScaleY => Kind.ScaleY,
        AnimProperty.LocalScaleZ => Kind.ScaleZ,
        AnimProperty.Active => Kind.Active,
        AnimProperty.ColorR => Kind.ColorR,
        AnimProperty.ColorG => Kind.ColorG,
        AnimProperty.ColorB => Kind.ColorB,
        AnimProperty.ColorA => Kind.ColorA,
        AnimProperty.TextureOffsetX => Kind.OffsetX,
        AnimProperty.TextureOffsetY => Kind.OffsetY,
        _ => Kind.Inert,
    };

    private static void Report(Animator owner, AnimatorController controller, AnimatorController.BindingKey key, string reason) =>
        owner.World.Animation.Log.LogWarning(
            "Animator on '{Object}' (controller '{Controller}'): '{Path}' {Property} is not animated: {Reason}.",
            owner.GameObject.Name,
            controller.Name,
            key.Path,
            key.Property,
            reason);

    /// <summary>What a binding drives; the kinds from ColorR on live on a material, so the order matters.</summary>
    private enum Kind : byte
    {
        /// <summary>
        /// Must stay the zero value, because a default Binding has to be inert.
        /// </summary>
        Inert,
        PositionX,
        PositionY,
        PositionZ,
        EulerX,
        EulerY,
        EulerZ,
        ScaleX,
        ScaleY,
        ScaleZ,
        Active,
        Custom,
        ColorR,
        ColorG,
        ColorB,
        ColorA,
        OffsetX,
        OffsetY,
    }

    private struct Binding
    {
        public Kind Kind;
        /// <summary>
        /// An index into _transforms or _materials, depending on Kind; unused for Active, Custom
        /// and Inert, which rely on the fields below or on none.
        /// </summary>
        public int Target;
        public GameObject? Object;
        public IAnimatedProperties? Custom;
        public int Id;
    }

    private sealed class TransformTarget(Transform node)
    {
        public readonly Transform Node = node;
        public Vector3 Position;
        public Vector3 Euler;
        public Vector3 Scale;
        /// <summary>
        /// The angles and the rotation that belonged together at the last write or derivation; they
        /// mean something only once EulerKnown is true.
        /// </summary>
        public Vector3 WrittenEuler;
        public Quaternion WrittenRotation;
        public bool EulerKnown;
        /// <summary>
        /// The mark under which the working copy was loaded; any other value than _mark makes it
        /// stale.
        /// </summary>
        public int StagedMark;
        public byte Dirty;
    }

    private sealed class MaterialTarget(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public Color Color;
        public Vector2 Offset;
        public int StagedMark;
        public byte Dirty;
    }
}
