using Trazo.Engine;
using Trazo.Engine.Scenes;

namespace Trazo.Gameplay.Dialogs;

/// <summary>
/// Makes dialogs from templates by kind, decides what becomes of the dialog in front when another
/// is asked for, and brings back the dialogs pushed aside when the one on top closes.
/// </summary>
public class DialogController : Component
{
    public static DialogController? instance;

    /// <summary>Templates indexed by kind number.</summary>
    public Dialog?[] baseDialogs = [];

    public Dialog? current;
    public Stack<Dialog> dialogs = new();

    public event Action? onDialogsOpened;
    public event Action? onDialogsClosed;

    protected override void Awake()
    {
        if (instance is null) instance = this;
        else if (instance != this) Owner.Destroy();
        Owner.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnCloned() => dialogs = new();

    public void ShowDialog(DialogType type) => ShowDialog(GetDialog(type), DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);

    public void ShowDialog(DialogType type, DialogShow option) => ShowDialog(GetDialog(type), option);

    public void ShowDialog(Dialog dialog, DialogShow option)
    {
        var register = option != DialogShow.SHOW_PREVIOUS;
        if (current is not null)
        {
            switch (option)
            {
                case DialogShow.DONT_SHOW_IF_OTHERS_SHOWING:
                    dialog.Owner.Destroy();
                    return;
                case DialogShow.REPLACE_CURRENT:
                    current.Close();
                    break;
                case DialogShow.STACK:
                    current.Hide();
                    break;
            }
        }
        current = dialog;
        if (register)
        {
            dialog.onDialogOpened += OnOneDialogOpened;
            dialog.onDialogClosed += OnOneDialogClosed;
            dialogs.Push(dialog);
        }
        current.Show();
        onDialogsOpened?.Invoke();
    }

    public Dialog GetDialog(DialogType type)
    {
        var index = (int)type;
        var template = index < baseDialogs.Length ? baseDialogs[index] : null;
        if (template is null) throw new InvalidOperationException($"no dialog template for {type}");
        template.dialogType = type;
        var copy = Game.Instantiate(template.Owner, Owner.Position);
        var dialog = copy.GetComponent<Dialog>() ?? throw new InvalidOperationException($"the {type} template has no dialog");
        dialog.dialogType = type;
        return dialog;
    }

    public void ShowOkDialog(string title, string content, Action? onOkListener, DialogShow option)
    {
        var dialog = (OkDialog)GetDialog(DialogType.Ok);
        dialog.title.SetText(title);
        dialog.message.SetText(content);
        dialog.onOkClick = onOkListener;
        ShowDialog(dialog, option);
    }

    public void ShowYesNoDialog(string title, string content, Action? onYesListener, Action? onNoListenter, DialogShow option)
    {
        var dialog = (YesNoDialog)GetDialog(DialogType.YesNo);
        dialog.title.SetText(title);
        dialog.message.SetText(content);
        dialog.onYesClick = onYesListener;
        dialog.onNoClick = onNoListenter;
        ShowDialog(dialog, option);
    }

    public void ShowIncenDialog(string title, string content, DialogShow option)
    {
        var dialog = (IncenDialog)GetDialog(DialogType.Incen);
        dialog.title.SetText(title);
        dialog.message.SetText(content);
        ShowDialog(dialog, option);
    }

    public void CloseCurrentDialog() => current?.Close();

    public void CloseDialog(DialogType type)
    {
        if (current is not null && current.dialogType == type) current.Close();
    }

    public bool IsDialogShowing() => current is not null;

    public bool IsDialogShowing(DialogType type) => current is not null && current.dialogType == type;

    public void OnOneDialogOpened(Dialog dialog)
    {
    }

    public void OnOneDialogClosed(Dialog dialog)
    {
        if (dialog != current) return;
        current = null;
        if (dialogs.Count > 0) dialogs.Pop();
        // Dialogs that went with a scene change are not brought back.
        while (dialogs.Count > 0 && !IsAlive(dialogs.Peek())) dialogs.Pop();
        if (dialogs.Count == 0)
        {
            onDialogsClosed?.Invoke();
            return;
        }
        ShowDialog(dialogs.Peek(), DialogShow.SHOW_PREVIOUS);
    }

    /// <summary>
    /// A dialog is going away: if it is not the one in front (whose close pops it), it leaves the
    /// stack, and the dialogs below it keep their places.
    /// </summary>
    internal void Forget(Dialog dialog)
    {
        if (dialog == current || !dialogs.Contains(dialog)) return;
        var kept = dialogs.Where(d => d != dialog).Reverse().ToList();
        dialogs.Clear();
        foreach (var d in kept) dialogs.Push(d);
    }

    private static bool IsAlive(Dialog d) => !d.IsDestroyed && d.Owner.IsAlive;

    /// <summary>
    /// The controller's object with the templates of the three kinds, kept across scenes. Build it
    /// in every scene that shows dialogs; a later copy removes itself.
    /// </summary>
    public static DialogController Build(Game game)
    {
        var obj = game.CreateObject("DialogController");
        var templates = new Dialog?[4];
        templates[(int)DialogType.YesNo] = DialogTemplates.YesNo(game, obj);
        templates[(int)DialogType.Ok] = DialogTemplates.Ok(game, obj);
        templates[(int)DialogType.Incen] = DialogTemplates.Incen(game, obj);
        return obj.AddComponent<DialogController>(c => c.baseDialogs = templates);
    }
}
