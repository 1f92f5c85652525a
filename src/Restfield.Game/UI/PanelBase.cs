using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Base of UI panels: Init, Show, Hide, Unload.</summary>
public class PanelBase : Component
{
    public virtual void Init() { }
    public virtual void Show() => gameObject.SetActive(true);
    public virtual void Hide() => gameObject.SetActive(false);
    public virtual void Unload() => GameObject.Destroy(gameObject);
}
