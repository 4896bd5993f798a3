using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// A screen part's hold on the game's reset: it listens from the part's first showing to its end and acts only while
/// the part is shown (showing it again brings it up to date). Screens hide and show their parts with every level, and
/// taking a listener off an event with many makes a new list each time.
/// </summary>
internal sealed class ResetWhileShown
{
    private readonly GameManagerBase.GameEvent m_Handler;
    private bool m_IsListening;

    public ResetWhileShown(Component i_Owner, Action i_OnReset) =>
        m_Handler = () =>
        {
            if (i_Owner.IsActiveAndEnabled) i_OnReset();
        };

    /// <summary>Called as the part is shown; only the first call takes effect.</summary>
    public void Listen()
    {
        if (m_IsListening) return;
        m_IsListening = true;
        GameManagerBase.OnGameReset += m_Handler;
    }

    /// <summary>Called as the part goes for good.</summary>
    public void Forget()
    {
        if (!m_IsListening) return;
        m_IsListening = false;
        GameManagerBase.OnGameReset -= m_Handler;
    }
}
