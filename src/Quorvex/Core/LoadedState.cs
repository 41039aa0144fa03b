using System.Collections;

namespace Quorvex.Core;

/// <summary>
/// One visit of an application state. Entering: curtain closed at once → loading start → curtain opens →
/// loading end. Leaving: curtain open at once → unloading start → curtain closes → unloading end.
/// </summary>
public abstract class LoadedState : Submodule<MainController>
{
    protected LoadedState(MainController controller)
        : base(controller)
    {
    }

    public abstract IEnumerator OnLoadingStart();

    public abstract IEnumerator OnLoadingEnd();

    public abstract IEnumerator OnUnloadingStart();

    public abstract IEnumerator OnUnloadingEnd();

    public abstract void Update();

    /// <summary>The name the texture residency data gives this screen's images under.</summary>
    public virtual string ScreenName => GetType().Name;

    /// <summary>
    /// A step of this state's loading or unloading threw: put back what it left half done and keep what can
    /// be kept (a run's loot). Called once, after the failed step; the controller then goes to a new menu.
    /// </summary>
    public virtual void OnChangeFailed()
    {
    }

    /// <summary>
    /// The process is ending in this visit, or while the curtain takes it away: save now what leaving would
    /// save, if it is not saved yet. No frame runs after it, so nothing needs tidying.
    /// </summary>
    public virtual void OnQuit()
    {
    }

    public IEnumerator Loading()
    {
        var curtain = controller.UIManager.LoadingPanel;
        Step("LoadImmediately");
        curtain.LoadImmediately();
        Step("OnLoadingStart");
        yield return OnLoadingStart();
        controller.LoadScreenTextures(this);
        Step("curtain.Unloading");
        yield return curtain.Unloading();
        Step("OnLoadingEnd");
        yield return OnLoadingEnd();
        Step("OnLoadingEnd:done");
    }

    public IEnumerator Unloading()
    {
        var curtain = controller.UIManager.LoadingPanel;
        Step("UnloadImmediately");
        curtain.UnloadImmediately();
        Step("OnUnloadingStart");
        yield return OnUnloadingStart();
        Step("curtain.Loading");
        yield return curtain.Loading();
        Step("OnUnloadingEnd");
        yield return OnUnloadingEnd();
        Step("OnUnloadingEnd:done");
    }

    private void Step(string name) => controller.BeforeChangeStep?.Invoke(this, name);
}
