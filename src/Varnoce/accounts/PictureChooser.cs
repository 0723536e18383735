using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The in-app picture chooser: the folders and PNG or JPEG files of one folder, starting in the
/// desktop's pictures folder (else the home folder). A folder opens, a file is chosen; the header's
/// back, the cancel button or any hiding of the screen cancels.
/// </summary>
public class PictureChooser : Behaviour, IImageSource
{
    public static class Paths
    {
        public const string Panel = "Panel";
        public const string Folder = Panel + "/Folder";
        public const string Up = Panel + "/btnUp";
        public const string Cancel = Panel + "/btnCancel";
        public const string Files = Panel + "/List/ListScrollView/ListViewPort/Files";
        public const string Row = Panel + "/List/rowPrefab";
        public const string Empty = Panel + "/List/Empty";
    }

    private static readonly AppLocal<PictureChooser?> _instance = new();
    public static PictureChooser? instance { get => _instance.Value; set => _instance.Value = value; }

    private Action<ImagePick>? _done;
    private readonly List<GameObject> _rows = new();

    /// <summary>The folder shown.</summary>
    public string CurrentFolder { get; private set; } = "";

    /// <summary>The lines shown, in order.</summary>
    public IReadOnlyList<PictureEntry> Entries { get; private set; } = Array.Empty<PictureEntry>();

    /// <summary>Where the chooser opens; the desktop's pictures folder unless set.</summary>
    public Func<string> StartFolder { get; set; } = () => PictureFolders.StartFolder();

    public void Init()
    {
        instance = this;
        gameObject.Find(Paths.Up)?.GetComponent<Button>()?.onClick.AddListener(OnUp);
        gameObject.Find(Paths.Cancel)?.GetComponent<Button>()?.onClick.AddListener(OnCancel);
        gameObject.Find(Paths.Row)?.SetActive(false);
    }

    public void Pick(Action<ImagePick> done)
    {
        // A chooser still open answers its earlier caller first.
        Finish(ImagePick.Cancelled());
        _done = done;
        gameObject.SetActive(true);
        Open(StartFolder());
    }

    /// <summary>Shows a folder's lines.</summary>
    public void Open(string folder)
    {
        CurrentFolder = folder;
        if (gameObject.Find(Paths.Folder)?.GetComponent<Text>() is { } label) label.text = folder;
        // Hidden at once, so the old lines take no click before they are gone.
        foreach (var r in _rows)
        {
            r.SetActive(false);
            Destroy(r);
        }
        _rows.Clear();
        Entries = PictureFolders.List(folder);
        var template = gameObject.Find(Paths.Row);
        var list = gameObject.Find(Paths.Files);
        if (template is not null && list is not null)
            foreach (var e in Entries)
            {
                var row = Instantiate(template, list);
                row.name = e.Name;
                row.SetActive(true);
                if (row.Find("name")?.GetComponent<Text>() is { } t) t.text = e.IsFolder ? e.Name + "/" : e.Name;
                row.Find("folder")?.SetActive(e.IsFolder);
                var entry = e;
                row.GetComponent<Button>()?.onClick.AddListener(() => OnEntry(entry));
                _rows.Add(row);
            }
        gameObject.Find(Paths.Empty)?.SetActive(Entries.Count == 0);
        gameObject.Find(Paths.Up)?.SetActive(PictureFolders.Parent(folder) is not null);
    }

    public void OnEntry(PictureEntry e)
    {
        if (e.IsFolder) Open(e.Path);
        else Finish(ImagePick.Chosen(e.Path));
    }

    public void OnUp()
    {
        if (PictureFolders.Parent(CurrentFolder) is { } up) Open(up);
    }

    public void OnCancel() => Finish(ImagePick.Cancelled());

    private void Finish(ImagePick pick)
    {
        var done = _done;
        _done = null;
        if (gameObject.activeSelf) gameObject.SetActive(false);
        done?.Invoke(pick);
    }

    protected override void OnDisable() => Finish(ImagePick.Cancelled());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
