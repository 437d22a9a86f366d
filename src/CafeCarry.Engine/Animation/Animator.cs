using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a humanoid bone map. Every frame (late update, so the
/// parameters set during the frame's updates apply at once) each layer advances its clip by the frame
/// time times <see cref="Speed"/>, picks its state from its integer parameter, starts a one-shot action
/// when one of its triggers is set (consuming the trigger), and the layers are blended in order, each
/// by its weight, over the bones its mask allows. Clip poses are relative to the rest pose captured
/// when a bone is mapped. A disabled animator leaves the bones where they are (ragdolls rely on it).
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>Playback speed: a multiplier on the time of every layer.</summary>
    public float Speed = 1f;
    /// <summary>
    /// Pose the bones only when the pose is looked at: when the frame is drawn (the host calls
    /// <see cref="EnsurePosed"/>), when a bone is asked for, or when the animator is switched off. The clips,
    /// triggers and timing still advance every frame, so gameplay sees the same animator either way. A
    /// model with anything but renderers on its bones is posed every frame regardless.
    /// </summary>
    public bool PoseOnlyWhenSeen;
    private bool posePending;

    private Transform?[] bones = new Transform?[AnimationPose.BoneCount];
    private Quaternion[] restRotation = new Quaternion[AnimationPose.BoneCount];
    private Vector3[] restPosition = new Vector3[AnimationPose.BoneCount];

    // Parameters and set triggers: a handful each, looked up every frame, so short arrays searched by
    // reference first (names are mostly the same literals) beat hashing the name.
    private string[] intNames = new string[4];
    private int[] intValues = new int[4];
    private int intCount;
    private string[] triggerNames = new string[4];
    private int triggerCount;

    private float[] weights = { 1f, 1f, 0f, 0f };
    private uint weightsSet;

    // Per-layer playback; sized when the controller's layer count is first seen (or ahead, when prepared), the
    // copy's own for all its lives: cleared, not copied, as it binds again.
    private int boundLayers = -1;
    private AnimatorController? boundController;
    [NotCopied] private AnimationClip?[] stateClip = Array.Empty<AnimationClip?>();
    [NotCopied] private float[] stateTime = Array.Empty<float>();
    [NotCopied] private AnimationClip?[] fadeClip = Array.Empty<AnimationClip?>();
    [NotCopied] private float[] fadeTime = Array.Empty<float>();
    [NotCopied] private float[] fadeProgress = Array.Empty<float>();
    [NotCopied] private AnimationClip?[] actionClip = Array.Empty<AnimationClip?>();
    [NotCopied] private float[] actionTime = Array.Empty<float>();
    [NotCopied] private uint[] layerMask = Array.Empty<uint>();

    private AnimationPose pose = new(), fadePose = new();
    private Quaternion[] finalRotation = new Quaternion[AnimationPose.BoneCount];
    private Vector3[] finalOffset = new Vector3[AnimationPose.BoneCount];
    private uint lastWritten;

    // Whether only renderers hang on the bones, kept while nothing joins or leaves below this object.
    private bool onlyRenderersKnown, onlyRenderers;
    private int onlyRenderersVersion;

    // ---- bones -----------------------------------------------------------------------------------

    /// <summary>Maps a humanoid bone to a transform of the model; its current local pose becomes the rest pose.</summary>
    public void SetBone(HumanBone bone, Transform transform)
    {
        int i = (int)bone;
        bones[i] = transform;
        onlyRenderersKnown = false;
        restRotation[i] = transform.LocalRotation;
        restPosition[i] = transform.LocalPosition;
    }

    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsurePosed();
        var t = bones[(int)bone];
        return t ? t : null;
    }

    // ---- parameters ------------------------------------------------------------------------------

    public void SetInteger(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = Find(intNames, intCount, name);
        if (i >= 0) { intValues[i] = value; return; }
        if (intCount == intNames.Length)
        {
            Array.Resize(ref intNames, intCount * 2);
            Array.Resize(ref intValues, intCount * 2);
        }
        intNames[intCount] = name;
        intValues[intCount++] = value;
    }

    public int GetInteger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = Find(intNames, intCount, name);
        return i >= 0 ? intValues[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a layer with an action for it consumes it, or until reset.</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Find(triggerNames, triggerCount, name) >= 0) return;
        if (triggerCount == triggerNames.Length) Array.Resize(ref triggerNames, triggerCount * 2);
        triggerNames[triggerCount++] = name;
    }

    public void ResetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        RemoveTrigger(name);
    }

    public bool IsTriggerSet(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Find(triggerNames, triggerCount, name) >= 0;
    }

    private bool RemoveTrigger(string name)
    {
        int i = Find(triggerNames, triggerCount, name);
        if (i < 0) return false;
        triggerNames[i] = triggerNames[--triggerCount];
        triggerNames[triggerCount] = null!;
        return true;
    }

    private static int Find(string[] names, int count, string name)
    {
        for (int i = 0; i < count; i++) if (ReferenceEquals(names[i], name)) return i;
        for (int i = 0; i < count; i++) if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int LayerCount => Controller?.Layers.Count ?? 0;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0) return;
        EnsureWeights(layer + 1);
        weights[layer] = weight;
        if (layer < 32) weightsSet |= 1u << layer;
    }

    public float GetLayerWeight(int layer)
    {
        Bind();
        return layer >= 0 && layer < weights.Length ? weights[layer] : 0f;
    }

    /// <summary>The clip a layer is showing (its action while one plays), or null.</summary>
    public AnimationClip? GetCurrentClip(int layer)
    {
        if (layer < 0 || layer >= boundLayers) return null;
        return actionClip[layer] ?? stateClip[layer];
    }

    // ---- playback --------------------------------------------------------------------------------

    protected internal override void OnLateUpdate() => Evaluate(Time.DeltaTime);

    protected internal override void OnDisable() => EnsurePosed();

    /// <summary>Writes a pose left pending by <see cref="PoseOnlyWhenSeen"/> to the bones.</summary>
    public void EnsurePosed()
    {
        if (!posePending) return;
        posePending = false;
        Pose();
    }

    protected internal override void OnCloned()
    {
        // The poses are the copy's own already (copied with it, kept by a reused copy); only scratch, cleared before use.
        boundLayers = -1;
        boundController = null;
        stateClip ??= Array.Empty<AnimationClip?>(); stateTime ??= Array.Empty<float>();
        fadeClip ??= Array.Empty<AnimationClip?>(); fadeTime ??= Array.Empty<float>(); fadeProgress ??= Array.Empty<float>();
        actionClip ??= Array.Empty<AnimationClip?>(); actionTime ??= Array.Empty<float>(); layerMask ??= Array.Empty<uint>();
        lastWritten = 0;
        posePending = false;
        onlyRenderersKnown = false;
    }

    private void EnsureWeights(int n)
    {
        if (weights.Length < n) Array.Resize(ref weights, Math.Max(n, weights.Length * 2));
    }

    /// <summary>A copy built ahead has its per-layer arrays made now, so its first bind only clears them.</summary>
    protected internal override void OnPrepare(Runtime runtime)
    {
        int n = Controller?.Layers.Count ?? 0;
        EnsureWeights(n);
        Size(ref stateClip, n); Size(ref stateTime, n); Size(ref fadeClip, n); Size(ref fadeTime, n);
        Size(ref fadeProgress, n); Size(ref actionClip, n); Size(ref actionTime, n); Size(ref layerMask, n);
    }

    private static void Size<T>(ref T[] array, int n)
    {
        if (array.Length != n) array = new T[n];
    }

    private static void Fresh<T>(ref T[] array, int n)
    {
        if (array.Length == n) Array.Clear(array);
        else array = new T[n];
    }

    private void Bind()
    {
        var c = Controller;
        int n = c?.Layers.Count ?? 0;
        if (c == boundController && n == boundLayers) return;
        boundController = c;
        boundLayers = n;
        EnsureWeights(n);
        // A reused copy binds again to the same controller: its own arrays are cleared rather than made anew.
        Fresh(ref stateClip, n);
        Fresh(ref stateTime, n);
        Fresh(ref fadeClip, n);
        Fresh(ref fadeTime, n);
        Fresh(ref fadeProgress, n);
        Fresh(ref actionClip, n);
        Fresh(ref actionTime, n);
        Fresh(ref layerMask, n);
        for (int i = 0; i < n; i++)
        {
            var layer = c!.Layers[i];
            layerMask[i] = layer.MaskBits;
            if (i >= 32 || (weightsSet & (1u << i)) == 0) weights[i] = layer.DefaultWeight;
        }
    }

    /// <summary>Advances every layer by <paramref name="dt"/> seconds of frame time and poses the bones.</summary>
    internal void Evaluate(float dt)
    {
        Bind();
        var c = Controller;
        if (c == null) return;
        float step = dt * Speed;
        for (int i = 0; i < boundLayers; i++) AdvanceLayer(i, c.Layers[i], step);
        if (PoseOnlyWhenSeen && OnlyRenderersOnBones()) posePending = true;
        else { posePending = false; Pose(); }
    }

    /// <summary>Samples every layer where it stands and writes the blend to the bones.</summary>
    private void Pose()
    {
        var c = Controller;
        if (c == null) return;
        uint touchedAll = 0;
        for (int b = 0; b < AnimationPose.BoneCount; b++) { finalRotation[b] = Quaternion.Identity; finalOffset[b] = Vector3.Zero; }
        for (int i = 0; i < boundLayers; i++)
        {
            float w = weights[i];
            if (!(w > 0f)) continue;
            if (w > 1f) w = 1f;
            pose.Clear();
            var action = actionClip[i];
            if (action != null) action.Sample(actionTime[i], pose);
            else if (stateClip[i] is { } clip)
            {
                clip.Sample(stateTime[i], pose);
                if (fadeClip[i] is { } old && fadeProgress[i] < 1f) CrossFade(old, fadeTime[i], fadeProgress[i]);
            }
            uint bits = pose.touched & layerMask[i];
            touchedAll |= bits;
            for (int b = 0; b < AnimationPose.BoneCount; b++)
            {
                if ((bits & (1u << b)) == 0) continue;
                finalRotation[b] = w >= 1f ? pose.rotations[b] : Quaternion.Slerp(finalRotation[b], pose.rotations[b], w);
                finalOffset[b] = Vector3.Lerp(finalOffset[b], pose.offsets[b], w);
            }
        }
        // Bones posed now, or last time and not now (back to rest).
        uint write = touchedAll | lastWritten;
        for (int b = 0; b < AnimationPose.BoneCount; b++)
        {
            if ((write & (1u << b)) == 0) continue;
            var t = bones[b];
            if (t is null || t.IsDestroyedCore()) continue;
            t.SetLocalPositionAndRotation(restPosition[b] + finalOffset[b], restRotation[b] * finalRotation[b]);
        }
        lastWritten = touchedAll;
    }

    /// <summary>
    /// True when nothing but renderers hangs on the bones (no colliders, bodies, carried objects): then no
    /// gameplay reads a bone between frames and the pose can wait until it is drawn. The answer is kept
    /// while no child or component joins or leaves below this object, when every bone lies below it.
    /// </summary>
    private bool OnlyRenderersOnBones()
    {
        var self = Transform;
        if (onlyRenderersKnown && onlyRenderersVersion == self.HierarchyVersion) return onlyRenderers;
        bool result = ComputeOnlyRenderersOnBones();
        onlyRenderersKnown = BonesBelow(self);
        onlyRenderersVersion = self.HierarchyVersion;
        onlyRenderers = result;
        return result;
    }

    private bool BonesBelow(Transform self)
    {
        for (int b = 0; b < AnimationPose.BoneCount; b++)
        {
            var t = bones[b];
            if (t is not null && !t.IsChildOf(self)) return false;
        }
        return true;
    }

    private bool ComputeOnlyRenderersOnBones()
    {
        for (int b = 0; b < AnimationPose.BoneCount; b++)
        {
            var t = bones[b];
            if (t is null) continue;
            if (!OnlyRenderers(t.SceneObject)) return false;
            for (int k = 0; k < t.ChildCount; k++)
            {
                var child = t.GetChild(k);
                if (IsBone(child)) continue;
                if (child.ChildCount > 0 || !OnlyRenderers(child.SceneObject)) return false;
            }
        }
        return true;
    }

    private bool IsBone(Transform t)
    {
        for (int b = 0; b < bones.Length; b++) if (ReferenceEquals(bones[b], t)) return true;
        return false;
    }

    private static bool OnlyRenderers(SceneObject o)
    {
        int n = o.ComponentCount;
        for (int i = 0; i < n; i++) if (o.GetComponentAt(i) is not (null or Renderer)) return false;
        return true;
    }

    private void AdvanceLayer(int i, AnimatorLayer layer, float step)
    {
        AnimationClip? want = null;
        if (layer.StateParameter != null) layer.States.TryGetValue(GetInteger(layer.StateParameter), out want);
        want ??= layer.DefaultState;
        if (want != stateClip[i])
        {
            fadeClip[i] = stateClip[i];
            fadeTime[i] = stateTime[i];
            fadeProgress[i] = layer.FadeTime > 0f && stateClip[i] != null ? 0f : 1f;
            stateClip[i] = want;
            stateTime[i] = 0f;
        }
        else
        {
            stateTime[i] += step;
            if (fadeProgress[i] < 1f)
            {
                fadeTime[i] += step;
                fadeProgress[i] = MathF.Min(1f, fadeProgress[i] + step / layer.FadeTime);
            }
        }

        var actions = layer.Actions;
        for (int k = 0; k < actions.Count && triggerCount > 0; k++)
        {
            if (!RemoveTrigger(actions[k].Key)) continue;
            actionClip[i] = actions[k].Value;
            actionTime[i] = 0f;
            return;
        }
        if (actionClip[i] is { } a)
        {
            actionTime[i] += step;
            if (actionTime[i] >= a.Length) actionClip[i] = null;
        }
    }

    private void CrossFade(AnimationClip old, float time, float progress)
    {
        fadePose.Clear();
        old.Sample(time, fadePose);
        uint both = pose.touched | fadePose.touched;
        for (int b = 0; b < AnimationPose.BoneCount; b++)
        {
            if ((both & (1u << b)) == 0) continue;
            var from = fadePose.GetRotation((HumanBone)b);
            var to = pose.GetRotation((HumanBone)b);
            pose.rotations[b] = Quaternion.Slerp(from, to, progress);
            pose.offsets[b] = Vector3.Lerp(fadePose.GetOffset((HumanBone)b), pose.GetOffset((HumanBone)b), progress);
        }
        pose.touched = both;
    }
}
