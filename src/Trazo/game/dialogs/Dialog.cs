using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay.Dialogs;

/// <summary>
/// A modal dialog made from a template. It plays "show" when opened and "hide" before it removes
/// itself; the back key closes it. Its animator has the states "Idle" (before showing) and
/// "Showed" (fully shown) and the triggers "show" and "hide".
/// </summary>
public class Dialog : Component
{
    public const string IdleState = "Idle";
    public const string ShowedState = "Showed";
    public const string TriggerShow = "show";
    public const string TriggerHide = "hide";

    public Animator? anim;

    /// <summary>The hide clip; its length is the time between starting to close and removal.</summary>
    public AnimatorState? hidingAnimation;

    public SceneObject? title;
    public SceneObject? message;

    public DialogType dialogType;
    public bool isShowing;

    // The template this copy was made from, until its references are mapped into the copy.
    private SceneObject? _template;

    // Set aside by Hide(): its animator kept the state it was stacked in.
    private bool _setAside;

    public event Action<Dialog>? onDialogOpened;
    public event Action<Dialog>? onDialogClosed;
    public event Action? onDialogCompleteClosed;

    /// <summary>Marks this component's object as a template, so copies map their references into themselves.</summary>
    public void AsTemplate() => _template = Owner;

    protected override void OnCloned()
    {
        if (_template is null) return;
        // Texts are set before the copy first wakes, so the objects are mapped at once.
        var map = new TemplateMap(_template, Owner);
        title = map.MapObject(title);
        message = map.MapObject(message);
    }

    protected override void Awake()
    {
        if (_template is not null && _template != Owner)
        {
            MapComponents(new TemplateMap(_template, Owner));
            _template = Owner;
        }
        anim ??= GetComponent<Animator>();
    }

    /// <summary>Maps the component references of a copy; kinds add their own widgets.</summary>
    protected virtual void MapComponents(TemplateMap map) => anim = map.MapComponent(anim);

    protected override void Start() => onDialogCompleteClosed += OnDialogCompleteClosed;

    public virtual void Show()
    {
        Owner.SetActive(true);
        anim ??= GetComponent<Animator>();
        if (anim is null)
        {
            // Nothing to animate: shown at once, and so closable.
            isShowing = true;
        }
        else if (IsIdle())
        {
            isShowing = true;
            anim.SetTrigger(TriggerShow);
        }
        else if (IsShowed() || _setAside)
        {
            // Brought back after being stacked: shown as it is, no second animation. One stacked
            // mid-show or mid-hide is put at "Showed", so it can still be closed.
            if (!IsShowed() && anim.HasState(ShowedState))
            {
                anim.ResetTrigger(TriggerHide);
                anim.Play(ShowedState);
            }
            isShowing = true;
        }
        _setAside = false;
        if (DialogController.instance?.current is null) onDialogOpened?.Invoke(this);
    }

    public virtual void Close()
    {
        if (!isShowing) return;
        if (anim is null)
        {
            isShowing = false;
            DoClose();
            return;
        }
        anim.ResetTrigger(TriggerShow);
        if (!IsShowed() && anim.HasState(ShowedState)) anim.Play(ShowedState);
        isShowing = false;
        if (hidingAnimation is not null)
        {
            anim.SetTrigger(TriggerHide);
            Timer.Schedule(this, hidingAnimation.Length, DoClose);
        }
        else
        {
            DoClose();
        }
    }

    /// <summary>A one-time hook after a normal close; it unsubscribes itself.</summary>
    public virtual void OnDialogCompleteClosed() => onDialogCompleteClosed -= OnDialogCompleteClosed;

    public void Hide()
    {
        Owner.SetActive(false);
        isShowing = false;
        _setAside = true;
    }

    public bool IsShowing() => isShowing;

    public bool IsIdle() => anim is not null && anim.IsInState(IdleState);

    public bool IsShowed() => anim is not null && anim.IsInState(ShowedState);

    public void DoClose()
    {
        try
        {
            onDialogClosed?.Invoke(this);
            onDialogCompleteClosed?.Invoke();
        }
        finally
        {
            Owner.Destroy();
        }
    }

    protected override void Update()
    {
        if (Game.Input.BackPressed) Close();
    }

    protected override void OnDestroy()
    {
        DialogController.instance?.Forget(this);
        onDialogClosed?.Invoke(this);
    }
}
