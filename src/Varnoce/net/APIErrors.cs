using System.Globalization;

namespace Varnoce;

/// <summary>The back end's error body: {"APIurl", "error": {"code", "message"}, "debug": {"source"}}.</summary>
public class APIErrors
{
    /// <summary>Several names share a value; a code compares by value.</summary>
    public enum APIErrorsCodes
    {
        Unknown = 1,
        InvalidLoginDetails = 403,
        NicknameOrEmailAlreadyExists = 403,
        NicknameOrEmailExists = 405,
        PlayerIsBanned = 405,
        InvalidRegisterDetails = 405,
        InvalidParams = 1000,
        AccountNotFound = 1001,
        InvalidUsernameOrPassword = 1003,
        InvalidEmailAddress = 1005,
        EmailAddressNotAvailable = 1006,
        InvalidUsername = 1007,
        InvalidPassword = 1008,
        UsernameNotAvailable = 1009,
        NameNotAvailable = 1058,
        ServiceUnavailable = 1123,
        InvalidEmailOrPassword = 1142,
        Game_DistributionCardsNotFoundInDB = 403,
        ClubPlayer_FailedToJoinClub_MaximumPlayersReached = 403,
    }

    public class APIError
    {
        public string? APIurl;
        public APIError_Error? error;
        public APIError_ErrorDebug? debug;

        /// <summary>The error part's code; fails when the body had no "error".</summary>
        public APIErrorsCodes code => error!.code;

        public string? message => error!.message;

        /// <summary>The message carries a key that the current language's table holds.</summary>
        public bool HasLanguageKey
        {
            get
            {
                var key = error?.ErrorMessageLanguageKey;
                return !string.IsNullOrEmpty(key) && LocalizationService.HasLanguageKey(key);
            }
        }

        public string LanguageKey => HasLanguageKey ? error!.ErrorMessageLanguageKey : "";

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "APIurl: {0}, error: {1}, debug: {2}", APIurl, error, debug);

        public class APIError_Error
        {
            public APIErrorsCodes code;
            public string? message;

            /// <summary>
            /// The message without every occurrence of its first ":"-separated piece followed by ": ";
            /// a message without ":" has no key.
            /// </summary>
            public string ErrorMessageLanguageKey
            {
                get
                {
                    if (string.IsNullOrEmpty(message) || !message.Contains(':')) return "";
                    var first = message[..message.IndexOf(':')];
                    return message.Replace(first + ": ", "", StringComparison.Ordinal);
                }
            }

            public override string ToString() => string.Format(CultureInfo.InvariantCulture, "code: {0}, message: {1}", (int)code, message);
        }
    }

    public class APIError_ErrorDebug
    {
        public string? source;

        public override string ToString() => "source: " + source;
    }
}
