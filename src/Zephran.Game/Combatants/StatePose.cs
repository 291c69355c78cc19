/*
 * Eases this object's transform and colour toward the pose listed for the animator's current
 * state. Start records the resting position and colour; Update then picks a pose each frame and
 * moves a fraction of the way to it. A state without a pose leads back to rest.
 */
using Zephran.Engine.Rendering;

namespace Zephran.Game.Combatants;

/// <summary>Gives an animation controller's states a body: each state names a pose (offset, turn, size, colour)
/// that this object eases into, so an enemy visibly rears up to attack or a cockpit visibly opens.</summary>
public class StatePose : Component
{
    [Serializable]
    public class Pose
    {
        public string state = "";
        public Vector3 localPosition;
        public Vector3 localEulerAngles;
        public Vector3 localScale = Vector3.One;
        public bool tint;
        public Color color = Color.white;
        /// <summary>Bobbing height while in this state (walking, spawning).</summary>
        public float bob;
        public float bobSpeed = 8f;
    }

    public Animator? animator;
    public ModelRenderer? tinted;
    public Pose[] poses = Array.Empty<Pose>();
    public float blendSpeed = 10f;

    private Color restColor;
    private Vector3 restPosition;
    private bool captured;

    public override void Start()
    {
        animator ??= GetComponentInParent<Animator>();
        restPosition = transform.localPosition;
        if (tinted is not null) restColor = tinted.color;
        captured = true;
    }

    public override void Update()
    {
        if (!captured || animator is null) return;
        Pose? pose = null;
        // The first match wins, so a later pose with the same state name is ignored.
        foreach (Pose p in poses)
            if (p.state == animator.CurrentState) { pose = p; break; }
        // A frame of 0.02 s at speed 10 covers 0.2 of the remaining way; the clamp keeps a long
        // frame from overshooting.
        float k = Mathf.Clamp01(Time.deltaTime * blendSpeed);
        Vector3 position = restPosition;
        // Only position and colour return to recorded values; turn and size rest at identity and
        // one, whatever the object started with.
        Quaternion rotation = Quaternion.Identity;
        Vector3 scale = Vector3.One;
        Color color = restColor;
        if (pose is not null)
        {
            // The absolute value of the sine makes the bob go only upward, between 0 and the
            // pose's bob height.
            position = restPosition + pose.localPosition + new Vector3(0, pose.bob * MathF.Abs(MathF.Sin(animator.StateTime * pose.bobSpeed)), 0);
            rotation = VectorMath.Euler(pose.localEulerAngles);
            scale = pose.localScale;
            if (pose.tint) color = pose.color;
        }
        transform.localPosition = Vector3.Lerp(transform.localPosition, position, k);
        transform.localRotation = VectorMath.Lerp(transform.localRotation, rotation, k);
        transform.localScale = Vector3.Lerp(transform.localScale, scale, k);
        if (tinted is not null && tinted.color != color) tinted.SetColor(Color.Lerp(tinted.color, color, k));
    }
}
