// The signed-in player as the rest of the game sees it, and the account state kept on the device.
using Quillix.Engine;

namespace Quillix.Game.Online;

public interface IUser
{
    string name { get; }
    string userID { get; }
    bool isFacebookLoggedIn { get; }
    Sprite? profilePic { get; }
    event Action? detailsUpdated;
}

/// <summary>The identity-service user a sign-in answered.</summary>
public sealed record CloudUser(string UserId, string DisplayName, string Email);

/// <summary>
/// Holds the account in memory between Prefs and its readers: LoadProfile fills it from Prefs, the
/// Update methods change memory, and Save writes the id, mail and name back.
/// </summary>
public sealed class User : IUser
{
    private string _name = "Guest";
    private string _mail = "";
    private string _userID = "";
    private bool _isFBLoggedIn;
    private Sprite? _profilePic;

    public string name => _name;
    public string mail => _mail;
    public string userID => _userID;
    public bool isFacebookLoggedIn => _isFBLoggedIn;
    public Sprite? profilePic => _profilePic;

    public event Action? detailsUpdated;

    /// <summary>The profile picture's file in the data folder.</summary>
    public static string ProfilePicturePath => DataFolder.Path + Const.ProfilePicture;

    /// <summary>
    /// Replaces every field with what Prefs holds, so details set by UpdateDetails and not yet
    /// saved are lost. UserController also calls it after a failed sign-in or an ended session, to
    /// drop the account from view.
    /// </summary>
    public void LoadProfile()
    {
        _name = Prefs.User_Name;
        _mail = Prefs.Player_EMail;
        _userID = Prefs.Player_ID;
        _isFBLoggedIn = Prefs.isFacebookLoggedIn;
        // Cleared first, so a signed-out player or an unreadable file leaves no picture from the
        // previous account.
        _profilePic = null;
        if (_isFBLoggedIn && File.Exists(ProfilePicturePath))
        {
            try { _profilePic = Sprite.FromPng(File.ReadAllBytes(ProfilePicturePath), "profile_picture"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
            {
                Log.Warning($"[User] the profile picture could not be read: {e.Message}");
            }
        }
        Raise();
    }

    /// <summary>
    /// Changes memory only and raises nothing. After a sign-in the caller fills a blank name
    /// through UpdateName and then calls Save, so listeners hear once, with the final name.
    /// </summary>
    public void UpdateDetails(CloudUser user)
    {
        _name = user.DisplayName ?? "";
        _mail = user.Email ?? "";
        _userID = user.UserId ?? "";
    }

    public void UpdateName(string name) => _name = name ?? "";

    /// <summary>
    /// Not written by Save; the caller sets Prefs.isFacebookLoggedIn itself, which the next
    /// LoadProfile reads.
    /// </summary>
    public void FacebookLoginStatusChanged(bool flag) => _isFBLoggedIn = flag;

    /// <summary>Keeps the picture (PNG bytes) in its file and shows it; bytes that do not decode keep the old one.</summary>
    public void UpdateProfilePicture(byte[] png)
    {
        Sprite sprite;
        try { sprite = Sprite.FromPng(png, "profile_picture"); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            Log.Warning($"[User] the profile picture did not decode: {e.Message}");
            return;
        }
        // A failed write still shows the new picture for now, but the next LoadProfile goes by the
        // file.
        try { File.WriteAllBytes(ProfilePicturePath, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[User] the profile picture could not be kept: {e.Message}");
        }
        _profilePic = sprite;
        Raise();
    }

    /// <summary>
    /// Removes the file only; a loaded picture stays in memory until LoadProfile runs.
    /// </summary>
    public static void DeleteProfilePicture()
    {
        try { if (File.Exists(ProfilePicturePath)) File.Delete(ProfilePicturePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[User] the profile picture could not be deleted: {e.Message}"); }
    }

    /// <summary>
    /// Must run before the database and leaderboard are set up after a sign-in, since both are
    /// given Prefs.Player_ID.
    /// </summary>
    public void Save()
    {
        Prefs.Player_ID = _userID;
        Prefs.Player_EMail = _mail;
        Prefs.User_Name = _name;
        Raise();
    }

    private void Raise() => SafeRaise.Raise(detailsUpdated, nameof(detailsUpdated));
}
