using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A tutorial guide line on the ground whose arrows scroll along it.</summary>
public class LineEffet : PropsBase
{
    public float speed = 0.5f;
    public LineRenderer m_LineRenderer;

    protected override void Awake() => m_LineRenderer = GetComponent<LineRenderer>();

    /// <summary>Sets both ends, each raised 0.1 above the point unless told otherwise.</summary>
    public void SetPoints(Vector3 from, Vector3 to, bool raiseFrom = true, bool raiseTo = true)
    {
        if (m_LineRenderer == null) return;
        var up = new Vector3(0, 0.1f, 0);
        m_LineRenderer.positionCount = 2;
        m_LineRenderer.SetPosition(0, raiseFrom ? from + up : from);
        m_LineRenderer.SetPosition(1, raiseTo ? to + up : to);
    }

    protected override void Update()
    {
        if (m_LineRenderer == null) return;
        m_LineRenderer.material.textureOffset = new Vector2(-(Time.time * speed), 0f);
    }

    /// <summary>Swaps the ends, so the arrows run the other way.</summary>
    public void LineEffetTurn()
    {
        if (m_LineRenderer == null || m_LineRenderer.positionCount < 2) return;
        var a = m_LineRenderer.GetPosition(0);
        m_LineRenderer.SetPosition(0, m_LineRenderer.GetPosition(1));
        m_LineRenderer.SetPosition(1, a);
    }

    public override void MyReset()
    {
        GameManager.Instance?.LineEffetList.Remove(this);
        gameObject.ReturnToPool();
    }
}
