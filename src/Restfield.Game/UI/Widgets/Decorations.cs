using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game
{
    /// <summary>Letter spacing for a UI text: every character after the first moves right by
    /// <see cref="spacing"/> × its index (a one-letter text is unchanged).</summary>
    public class FontSpacing : Component
    {
        public float spacing;
        Text _text;

        protected override void OnEnable()
        {
            _text ??= GetComponent<Text>();
            if (_text != null) _text.spacing = spacing;
        }

        protected override void OnDisable() { if (_text != null) _text.spacing = 0f; }

        /// <summary>The same rule on a vertex stream of 6 vertices per character (as a text mesh comes).</summary>
        public static void ModifyMesh(Span<Vector3> vertices, float spacing)
        {
            int chars = vertices.Length / 6;
            for (int c = 1; c < chars; c++)
                for (int v = 0; v < 6; v++) vertices[c * 6 + v].X += spacing * c;
        }
    }

    /// <summary>Bobs up and down around where it started (y = start + amplitude × sin(physics time × π × HZ)),
    /// optionally spinning 2.5° a frame about the vertical axis.</summary>
    public class FuDongEff : Component
    {
        public const float SpinPerFrame = 2.5f;
        public Vector3 trans1;
        public Vector3 trans2;
        public float zhenFu = 1.5f;
        public float HZ = 1f;
        public bool isRot;

        protected override void Awake() => trans1 = transform.position;

        protected override void Update()
        {
            var p = transform.position;
            trans2 = new Vector3(p.X, trans1.Y + zhenFu * MathF.Sin(Time.fixedTime * MathF.PI * HZ), p.Z);
            transform.position = trans2;
            if (isRot) transform.rotation = Quat.Euler(0f, SpinPerFrame, 0f) * transform.rotation;
        }
    }
}

namespace Restfield.Game.UtilsComponents
{
    /// <summary>Faces the camera the way the camera faces (not towards its eye), after every other update, and can
    /// stick to another object.</summary>
    [ExecutionOrder(1000)]
    public class Billboard : Component
    {
        public GameObject AimOBJ;
        public Camera targetCamera;
        public Transform CacheTransform { get; private set; }
        public Transform CacheCameraTransform { get; private set; }

        protected override void OnEnable()
        {
            CacheTransform = transform;
            var cam = targetCamera ?? Camera.main;
            CacheCameraTransform = cam?.transform;
        }

        protected override void LateUpdate()
        {
            if (CacheCameraTransform == null || CacheCameraTransform.gameObject.IsDestroyed)
            {
                var cam = targetCamera ?? Camera.main;
                CacheCameraTransform = cam?.transform;
                if (CacheCameraTransform == null) return;
            }
            CacheTransform.rotation = Quat.LookRotation(CacheCameraTransform.forward, CacheCameraTransform.up);
            if (AimOBJ != null && !AimOBJ.IsDestroyed) CacheTransform.position = AimOBJ.transform.position;
        }
    }

    /// <summary>Keeps a world size whatever its parents' scale does: local scale = <see cref="scale"/> ÷ the world
    /// scale it had when created, after every other update.</summary>
    [ExecutionOrder(1000)]
    public class FixScale : Component
    {
        public Vector3 scale = Vector3.One;
        public Vector3 lossyScale;

        protected override void Awake() => lossyScale = transform.lossyScale;

        protected override void LateUpdate()
        {
            static float Div(float a, float b) => MathF.Abs(b) > 1e-6f ? a / b : a;
            transform.localScale = new Vector3(Div(scale.X, lossyScale.X), Div(scale.Y, lossyScale.Y), Div(scale.Z, lossyScale.Z));
        }
    }
}
