using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.UI;

/// <summary>Longer announcements one at a time, in the order queued; the show animation triggers the next one.</summary>
public sealed class PrompterPanel : Component
{
    private readonly Queue<string> contentQueue = new();

    public Label Content { get; private set; } = null!;

    /// <summary>Seconds a prompt stays when no animation triggers the next one.</summary>
    public float ShowDuration { get; private set; } = 2f;

    private float shownFor;

    public int QueuedCount => contentQueue.Count;

    public void QueuePrompt(string content)
    {
        contentQueue.Enqueue(content);
        if (!GameObject.ActiveInHierarchy)
            TriggerPrompt();
    }

    public void ClearAndHide()
    {
        contentQueue.Clear();
        GameObject.SetActive(false);
    }

    /// <summary>Called by the show animation when a prompt has been shown long enough.</summary>
    public void TriggerPrompt()
    {
        GameObject.SetActive(false);
        if (contentQueue.Count == 0)
            return;
        Content.Text = contentQueue.Dequeue();
        shownFor = 0f;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        shownFor += Engine.Time.DeltaTime;
        if (shownFor >= ShowDuration)
            TriggerPrompt();
    }
}
