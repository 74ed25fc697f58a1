namespace Game.Editor.Forms;

/// <summary>The payload of the editor's confirm dialog; either action may be null.</summary>
public sealed record EditorDialogData(string title, string content, string ok, string cancel, Action? okAction, Action? cancelAction);

/// <summary>The editor's confirm dialog (form 2003): a title, a text and two buttons, each running its action and closing.</summary>
public sealed class EditorDialogView : GuiFormEx
{
    private Button? _okBtn;
    private Button? _cancelBtn;
    private Label? _txtTitle;
    private Label? _txtContent;
    private Label? _txtOk;
    private Label? _txtCancel;

    /// <summary>Opens the dialog as every editor caller does: source "editor", closing the forms without do-not-close.</summary>
    public static void Open(EditorDialogData data)
    {
        if (Startup.GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.EditorDialogView, EditorView.Source, data, dontClose: false, closeLast: true);
    }

    protected override void OnInit(object? userData)
    {
        _okBtn = Bind<Button>("Panel/_okBtn");
        _cancelBtn = Bind<Button>("Panel/_cancelBtn");
        _txtTitle = Bind<Label>("Panel/_txtTitle");
        _txtContent = Bind<Label>("Panel/_txtContent");
        _txtOk = Bind<Label>("Panel/_okBtn/Text");
        _txtCancel = Bind<Label>("Panel/_cancelBtn/Text");
        base.OnInit(userData);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var data = UserData as EditorDialogData;
        if (_txtTitle != null) _txtTitle.Text = data?.title ?? "";
        if (_txtContent != null) _txtContent.Text = data?.content ?? "";
        if (_txtOk != null) _txtOk.Text = data?.ok ?? "";
        if (_txtCancel != null) _txtCancel.Text = data?.cancel ?? "";
    }

    protected override void AddButtonListener()
    {
        _okBtn!.Clicked += () => Finish((UserData as EditorDialogData)?.okAction);
        _cancelBtn!.Clicked += () => Finish((UserData as EditorDialogData)?.cancelAction);
    }

    private void Finish(Action? action)
    {
        action?.Invoke();
        Close();
    }
}

/// <summary>The form that saves a captured template under a typed name (form 2002).</summary>
public sealed class EditorSaveTemplateView : GuiFormEx
{
    private InputField? ifSavePath;
    private Button? btnSave;
    private Button? btnCancel;
    private TemplateModel? _model;

    public InputField? NameField => ifSavePath;

    protected override void OnInit(object? userData)
    {
        ifSavePath = Bind<InputField>("Panel/ifSavePath");
        btnSave = Bind<Button>("Panel/btnSave");
        btnCancel = Bind<Button>("Panel/btnCancel");
        base.OnInit(userData);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _model = UserData as TemplateModel;
    }

    protected override void AddButtonListener()
    {
        btnCancel!.Clicked += Close;
        btnSave!.Clicked += OnSave;
    }

    /// <summary>Saves under the typed name; a refused name is logged and the form stays open.</summary>
    public void OnSave()
    {
        var editor = EditorView.Instance;
        if (editor == null || _model == null) return;
        var name = ifSavePath?.Text ?? "";
        var model = _model;
        var path = editor.TemplateFiles.PathFor(name, out var error);
        if (path == null)
        {
            Log.Error(error);
            return;
        }
        if (!File.Exists(path))
        {
            Save(editor, name, model);
            return;
        }
        // Opening the dialog closes this form; the dialog's OK still saves what was typed and held.
        EditorDialogView.Open(new EditorDialogData("模板文件已存在", "模板文件 " + name + ".json 已存在，是否覆盖模板？", "确认", "取消",
            () => Save(editor, name, model), null));
    }

    private void Save(EditorView editor, string name, TemplateModel model)
    {
        if (editor.TemplateFiles.Save(name, model)) editor.AddTemplate(model);
        if (Startup.GameCenter.UI is { } ui) UIExtension.CloseUIForm(ui, EnumUIForm.EditorSaveTemplateView);
    }
}
