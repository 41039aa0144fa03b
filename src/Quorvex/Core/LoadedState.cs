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

    public IEnumerator Loading()
    {
        var curtain = controller.UIManager.LoadingPanel;
        curtain.LoadImmediately();
        yield return OnLoadingStart();
        yield return curtain.Unloading();
        yield return OnLoadingEnd();
    }

    public IEnumerator Unloading()
    {
        var curtain = controller.UIManager.LoadingPanel;
        curtain.UnloadImmediately();
        yield return OnUnloadingStart();
        yield return curtain.Loading();
        yield return OnUnloadingEnd();
    }
}
