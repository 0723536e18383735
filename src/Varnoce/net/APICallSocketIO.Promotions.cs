namespace Varnoce;

public partial class APICallSocketIO
{
    /// <summary>
    /// The promotions of one enqueue, each the same as <see cref="ChangeToHighPriority"/> with its
    /// fragment. Which fragments a URL holds is worked out once per request, and each pass stops
    /// past the last request that can still hold its fragment, so a long queue is not searched
    /// fifteen times over.
    /// </summary>
    private struct Promotions
    {
        public const int GetFriends = 0, OnGetBasicPlayerInfo = 1, GetBasicInfo = 2, CheckBlacklist = 3, Blacklist = 4,
            UpdatePlayerStatistics = 5, GetUtcTime = 6, MessagesByConversation = 7, MessagesByClub = 8, GetDeltaAvatars = 9,
            GetDelta = 10, UsersGetData = 11, GameCards = 12, OwnId = 13, Count = 14;

        private static readonly string[] Fragments =
        {
            "/GetFriends", "OnGetBasicPlayerInfo", "GetBasicInfo", "blacklist/check_blacklist", "blacklist/",
            "/UpdatePlayerStatistics", "GetUtcTime", "messages/messagesListByConversationId", "messages/messagesListByClubId",
            "/getDeltaAvatars", "/getDelta", "users/getData", "game/cards.json/",
        };

        private List<HttpCall> _calls;
        private int[] _last;
        private string _id;
        private int _present;
        private int _moved;

        /// <summary>Reads every waiting request's fragments once and notes the last index of each.</summary>
        public static Promotions Begin(QueueState s, List<HttpCall> calls, string id)
        {
            var last = s.LastByFragment;
            Array.Fill(last, -1);
            int present = 0;
            for (int i = 1; i < calls.Count; i++)
            {
                int m = MaskOf(calls[i], id);
                if (m == 0) continue;
                present |= m;
                for (int b = 0; b < Count; b++)
                    if ((m & (1 << b)) != 0) last[b] = i;
            }
            return new Promotions { _calls = calls, _last = last, _id = id, _present = present };
        }

        public void Promote(int fragment)
        {
            int bit = 1 << fragment;
            if ((_present & bit) == 0) return;
            // A match moves only towards the front, and each earlier move shifts a request back by one at most.
            int end = Math.Min(_calls.Count - 1, _last[fragment] + _moved);
            for (int i = 1; i <= end; i++)
            {
                var c = _calls[i];
                if ((MaskOf(c, _id) & bit) == 0 || i == 1) continue;
                _calls.RemoveAt(i);
                _calls.Insert(1, c);
                _moved++;
            }
        }

        private static int MaskOf(HttpCall c, string id)
        {
            if (ReferenceEquals(c._maskUrl, c.url) && ReferenceEquals(c._maskId, id)) return c._mask;
            int m = 0;
            if (c.url is { } url)
            {
                for (int b = 0; b < Fragments.Length; b++)
                    if (url.Contains(Fragments[b], StringComparison.Ordinal)) m |= 1 << b;
                // An empty id is in every URL and would only reverse the waiting part.
                if (id.Length > 0 && url.Contains(id, StringComparison.Ordinal)) m |= 1 << OwnId;
            }
            c._maskUrl = c.url;
            c._maskId = id;
            c._mask = m;
            return m;
        }
    }
}
