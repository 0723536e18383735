'use strict';
// Private conversations, the club leader's messages to the members, the read marks, each
// player's deletions and the message and friend-request notification times: kept in the store,
// so a restart loses none. Every route acts for the player the tunnel's socket is bound to only
// (the accounts' acting rule); plain HTTP, which carries no identity, is refused.

const crypto = require('crypto');
const shared = require('../state');
const store = require('../store');
const accountsModule = require('./06-accounts');
const game = require('./08-game');
const { textOnly, refusal } = require('../values');

/**
 * The modules reach each other through this object: the file puts createClubMessage on it and
 * takes clubOfPlayer, clubRankOf and clubLeaderMessageNews from it. Each of those three is tested
 * before it is called, so a missing one means no club, a refusal or no news rather than a crash.
 */
const { state } = shared;

// What one player can make the store keep: a bounded line, a bounded number of conversations
// started, and the newest messages of each conversation.
const MESSAGE_BYTES = 2048;
/**
 * Counts only the conversations a player started itself; those started by others come on top. The
 * contacts query therefore works with twice this number, 600 rows.
 */
const CONVERSATIONS_PER_PLAYER = 300;
/**
 * Applied after each private message is stored: the 501st line of a conversation pushes out its
 * oldest one, for both players at once.
 */
const MESSAGES_PER_CONVERSATION = 500;
const CLUB_MESSAGES_PER_CLUB = 200;
// A history answers its newest this many, oldest first.
const LIST_MESSAGES = 200;
/**
 * The most ids one delete request may name. A longer list is refused as a whole, before any mark
 * is moved.
 */
const DELETE_IDS = 100;
/**
 * Has the same layout as dateTime's result, so a client can parse and compare both alike.
 */
const NEVER = '1970-01-01 00:00:00';

// Two players share one conversation row, their ids stored in sorted order so that UNIQUE catches
// the pair whichever of them starts. Read and deletion states are no flags on messages but the
// highest message id they cover, kept per player. This works because private message ids form one
// rising sequence over all conversations: SQLite gives a new row the highest id plus one, and
// trimming removes only old rows.
store.schema('10-messages', [
  `CREATE TABLE conversations (
     id TEXT PRIMARY KEY,
     player_a TEXT NOT NULL,
     player_b TEXT NOT NULL,
     starter TEXT NOT NULL,
     created INTEGER NOT NULL,
     UNIQUE (player_a, player_b)
   );
   CREATE INDEX conversations_b ON conversations (player_b);
   CREATE TABLE private_messages (
     id INTEGER PRIMARY KEY,
     conversation TEXT NOT NULL,
     sender TEXT NOT NULL,
     receiver TEXT NOT NULL,
     content TEXT NOT NULL,
     created INTEGER NOT NULL
   );
   CREATE INDEX private_messages_conversation ON private_messages (conversation, id);
   CREATE INDEX private_messages_receiver ON private_messages (receiver, id);
   CREATE TABLE conversation_marks (
     conversation TEXT NOT NULL,
     player TEXT NOT NULL,
     read_upto INTEGER NOT NULL DEFAULT 0,
     deleted_upto INTEGER NOT NULL DEFAULT 0,
     PRIMARY KEY (conversation, player)
   );
   CREATE TABLE club_messages (
     id INTEGER PRIMARY KEY,
     club TEXT NOT NULL,
     sender TEXT NOT NULL,
     content TEXT NOT NULL,
     created INTEGER NOT NULL
   );
   CREATE INDEX club_messages_club ON club_messages (club, id);
   CREATE TABLE club_message_reads (
     club TEXT NOT NULL,
     player TEXT NOT NULL,
     read_upto INTEGER NOT NULL,
     PRIMARY KEY (club, player)
   );
   CREATE TABLE notification_times (
     player TEXT PRIMARY KEY,
     message_notification INTEGER NOT NULL DEFAULT 0,
     message_opened INTEGER NOT NULL DEFAULT 0,
     friend_request_notification INTEGER NOT NULL DEFAULT 0,
     friend_request_opened INTEGER NOT NULL DEFAULT 0
   );`,
]);

/**
 * Passes the route's name apart from the full path: the segments messages, createMessage, 0, 12,
 * 34 give "messages/createMessage".
 */
function refuse(call, code, key) {
  return refusal(call.path, code, key, call.segments.slice(0, 2).join('/'));
}

function answer(body) {
  return { status: 200, body };
}

function log(name, call, payload) {
  shared.record({ name, transport: call.transport, socket: call.socket || null, player: call.player || null, payload: JSON.stringify(payload), ack: null });
}

const account = (id) => (id ? accountsModule.accounts().byId(id) : null);

/**
 * The module is required at the call, so loading this file does not need it yet.
 */
function isAdmin(player) {
  return require('./13-admin').isAdmin(player);
}

/**
 * A ban ends by itself once the clock reaches chatBanUntil; no job has to clear it. A player
 * without an account counts as not banned.
 */
function chatBanned(player) {
  const a = account(player);
  return !!(a && a.chatBanUntil && a.chatBanUntil > shared.now());
}

// Either player blocked the other (the friends module's store).
function blockedBetween(a, b) {
  // The values go in as a, b, b, a, so one query covers both directions and the order of the
  // arguments does not matter. The blacklist table is not part of this file's schema and has to
  // exist by the time of the call.
  return !!store.prepare('SELECT 1 FROM blacklist WHERE (blocker = ? AND blocked = ?) OR (blocker = ? AND blocked = ?) LIMIT 1').get(a, b, b, a);
}

// Both at one running table: seated at it, or the other watching it from its room.
function atOneTable(a, b) {
  // The search starts from a's chair: when a holds none in a running game, the answer is false
  // before b is looked at. For b, a chair in the same room is enough, and so is any one of its
  // sockets being in that room.
  const room = game.runningRoomOf(a);
  if (!room) return false;
  const other = game.runningRoomOf(b);
  if (other && other.name === room.name) return true;
  return shared.socketsOfPlayer(b).some((e) => e.socket.rooms && e.socket.rooms.has(room.name));
}

// The player's club, as the clubs module keeps it: a player is in one club at a time.
function clubsOf(player) {
  const club = state.clubOfPlayer ? state.clubOfPlayer(player) : null;
  return club ? [String(club)] : [];
}

/**
 * The comparison is strict, so club has to be a string; clubsOf turns the stored id into one for
 * the same reason.
 */
function isMember(player, club) {
  return clubsOf(player).includes(club);
}

const iso = (ms) => new Date(ms).toISOString();

// "yyyy-MM-dd HH:mm:ss" in UTC; never is 1970's first second.
function dateTime(ms) {
  // Zero and undefined both mean never, so a player without a row of times needs no special case.
  // For example, 1700000000000 becomes "2023-11-14T22:13:20.000Z", is cut to 19 characters and
  // ends as "2023-11-14 22:13:20".
  if (!ms) return NEVER;
  return new Date(ms).toISOString().slice(0, 19).replace('T', ' ');
}

/**
 * Orders the two ids as strings, so "9" and "10" give ["10", "9"] whichever comes first. Storing
 * and looking up a conversation both have to go through here; a pair stored the other way round
 * would be missed by the lookup and would pass the UNIQUE rule as a second conversation.
 */
const pairOf = (a, b) => (a < b ? [a, b] : [b, a]);

function conversationOfPair(a, b) {
  const [x, y] = pairOf(a, b);
  return store.prepare('SELECT * FROM conversations WHERE player_a = ? AND player_b = ?').get(x, y);
}

function conversation(id) {
  return store.prepare('SELECT * FROM conversations WHERE id = ?').get(id);
}

const otherOf = (c, me) => (c.player_a === me ? c.player_b : c.player_a);
/**
 * Accepts the undefined of a lookup that found nothing, so callers can pass the result on
 * unchecked and treat an unknown id like a conversation of other people.
 */
const participates = (c, me) => !!c && (c.player_a === me || c.player_b === me);

/**
 * Without a stored row both marks are 0, which lies below every message id: nothing is read and
 * nothing is hidden.
 */
function marksOf(conversationId, player) {
  return store.prepare('SELECT read_upto, deleted_upto FROM conversation_marks WHERE conversation = ? AND player = ?').get(conversationId, player) || { read_upto: 0, deleted_upto: 0 };
}

/**
 * The column name is put into the SQL text because a placeholder cannot stand for one, so it must
 * be a fixed name from this file and never come from a request.
 */
function setMark(conversationId, player, column, upto) {
  // MAX lets a mark only move forward: with 40 stored, a late call with 35 leaves 40. The player's
  // other mark starts at 0 in a new row and keeps its value in an existing one.
  store.prepare(`INSERT INTO conversation_marks (conversation, player, ${column}) VALUES (?, ?, ?)
    ON CONFLICT (conversation, player) DO UPDATE SET ${column} = MAX(${column}, excluded.${column})`).run(conversationId, player, upto);
}

/**
 * MAX over no rows still returns a row, holding null, which becomes 0 here.
 */
function lastMessageId(conversationId) {
  const r = store.prepare('SELECT MAX(id) AS m FROM private_messages WHERE conversation = ?').get(conversationId);
  return (r && r.m) || 0;
}

/**
 * Unlike setMark, this overwrites the stored time with whatever is given. The column name must be
 * a fixed one here too.
 */
function setTime(player, column, ms) {
  store.prepare(`INSERT INTO notification_times (player, ${column}) VALUES (?, ?)
    ON CONFLICT (player) DO UPDATE SET ${column} = excluded.${column}`).run(player, ms);
}

// One level of the form's escapes undone: the client writes a quote as \" and a line break as \n.
function unescape(message) {
  return message.replace(/\\(["n])/g, (_, c) => (c === 'n' ? '\n' : '"'));
}

// The leader's message to all members of the own club, run in-process by the chat link's
// "newClubMessage" (never a route): the reason of a refusal, or null once it is stored.
state.createClubMessage = (club, me, raw) => {
  // The club column holds text and the rank lookup gets the same form, so a numeric id is turned
  // into a string first.
  club = String(club);
  // The leader's rank is the string '0', compared strictly. When no rank lookup is present, nobody
  // counts as leader and the message is refused.
  if (!state.clubRankOf || state.clubRankOf(me, club) !== '0') return 'not the leader of that club';
  if (chatBanned(me)) return 'chat ban';
  // The escapes are undone before the checks, so a message made only of \n counts as empty and the
  // size is measured on the text that is really stored.
  const message = unescape(textOnly(raw));
  if (!message.trim()) return 'empty message';
  if (Buffer.byteLength(message, 'utf8') > MESSAGE_BYTES) return 'message too long';
  store.prepare('INSERT INTO club_messages (club, sender, content, created) VALUES (?, ?, ?, ?)').run(club, me, message, shared.now());
  // The club keeps its newest messages only.
  store.prepare('DELETE FROM club_messages WHERE club = ? AND id <= (SELECT id FROM club_messages WHERE club = ? ORDER BY id DESC LIMIT 1 OFFSET ?)')
    .run(club, club, MESSAGES_PER_CONVERSATION);
  // Called only after the message is stored, so the news never announces one that was refused.
  if (state.clubLeaderMessageNews) state.clubLeaderMessageNews(club, me);
  return null;
};

// ---- the contacts list ----

function contacts(me, club) {
  const out = [];
  // '0' and an empty value both stand for no club. A club the player is not in adds no row, but
  // the private conversations are still listed.
  if (club && club !== '0' && isMember(me, club)) {
    const last = store.prepare('SELECT MAX(id) AS m FROM club_messages WHERE club = ?').get(club).m;
    if (last) {
      // A member who never opened the club's messages has no row here and therefore gets '1',
      // unread.
      const read = store.prepare('SELECT read_upto FROM club_message_reads WHERE club = ? AND player = ?').get(club, me);
      // The club row is read on "0".
      out.push({ id: 'club', player_receiver: '', player_name: '', avatar_url: '', is_read: read && read.read_upto >= last ? '0' : '1' });
    }
  }
  // The inner join leaves out conversations without messages. "last" is the newest message of
  // either side and orders the list; "lastIn" is the newest one from the other player, or 0 if
  // there is none. All four placeholders are the caller: for the sender test, for its own marks
  // and for either side of the pair.
  const rows = store.prepare(`SELECT c.id, c.player_a, c.player_b, MAX(m.id) AS last,
      MAX(CASE WHEN m.sender <> ? THEN m.id ELSE 0 END) AS lastIn,
      COALESCE(k.read_upto, 0) AS read_upto, COALESCE(k.deleted_upto, 0) AS deleted_upto
    FROM conversations c JOIN private_messages m ON m.conversation = c.id
    LEFT JOIN conversation_marks k ON k.conversation = c.id AND k.player = ?
    WHERE c.player_a = ? OR c.player_b = ?
    GROUP BY c.id ORDER BY last DESC LIMIT ${CONVERSATIONS_PER_PLAYER * 2}`).all(me, me, me, me);
  for (const r of rows) {
    // A conversation stays hidden only until something newer arrives: with deleted_upto at 40 it
    // is left out while the last id is 40 and comes back with message 41.
    if (r.last <= r.deleted_upto) continue;
    const other = r.player_a === me ? r.player_b : r.player_a;
    // If the other player's account is not found, the conversation stays in the list with an empty
    // name and avatar '0'.
    const a = account(other);
    // Only incoming messages can make a row unread, which is why lastIn is compared and not last.
    // Here '1' means read, the opposite of the club row above.
    out.push({ id: r.id, player_receiver: other, player_name: a ? a.nickname : '', avatar_url: a ? a.avatar || '0' : '0', is_read: r.lastIn <= r.read_upto ? '1' : '0' });
  }
  return out;
}

function contactsList(call) {
  const s = call.segments;
  // The first two segments are the route itself, so four mean that exactly a player and a club
  // follow. The other handlers count their segments the same way.
  if (s.length !== 4) return refuse(call, 403, 'txtInvalidRequest');
  const [, , me, club] = s;
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  return answer(contacts(me, club));
}

// ---- sending ----

function createMessage(call) {
  // The checks run from identity to accounts, text, permissions and conversation, and the first
  // write comes after all of them, so a refused send leaves neither a conversation nor a message
  // behind.
  const s = call.segments;
  if (s.length !== 5) return refuse(call, 403, 'txtInvalidRequest');
  const [, , given, me, receiver] = s;
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  const sender = account(me);
  const to = account(receiver);
  if (!sender || !to || receiver === me) return refuse(call, 403, 'txtInvalidRequest');
  const message = unescape(textOnly(call.fields.message));
  // The limit counts UTF-8 bytes, not characters: 2048 plain letters fit, while 1025 letters of
  // two bytes each make 2050 and are refused.
  if (!message.trim() || Buffer.byteLength(message, 'utf8') > MESSAGE_BYTES) return refuse(call, 400, 'txtFailedToSendMessage');
  const admin = isAdmin(me);
  // The first matching reason wins. An administrator passes the block and table rules, but a chat
  // ban holds for administrators as well.
  const why = chatBanned(me) ? 'chat ban'
    : !admin && blockedBetween(me, receiver) ? 'blocked'
      : !admin && atOneTable(me, receiver) ? 'one table'
        : null;
  if (why) {
    log('createMessage refused', call, { reason: why });
    return refuse(call, 403, why === 'chat ban' ? 'txtYoureBannedToChat' : why === 'blocked' ? 'txtMessageCanNotBeSendToBlockedPlayer' : 'txtPmIsForbiddenInGP');
  }
  let c = conversationOfPair(me, receiver);
  // '0' means the client names no conversation; if the pair already has one, the message continues
  // it. Any other id has to be that of this very pair, so a line cannot land in someone else's
  // conversation.
  if (given !== '0' && (!c || c.id !== given)) {
    log('createMessage refused', call, { reason: 'not that pair\'s conversation' });
    return refuse(call, 403, 'txtInvalidRequest');
  }
  const now = shared.now();
  if (!c) {
    // Only a new conversation is counted, so a player at the limit can still write in existing
    // ones. Deleting only moves a mark, so hidden conversations keep counting.
    const started = store.prepare('SELECT COUNT(*) AS n FROM conversations WHERE starter = ?').get(me).n;
    if (started >= CONVERSATIONS_PER_PLAYER) {
      log('createMessage refused', call, { reason: 'too many conversations' });
      return refuse(call, 403, 'txtFailedToSendMessage');
    }
    const [a, b] = pairOf(me, receiver);
    // Sixteen random bytes give an id of 32 hex digits. The object holds only the fields that the
    // rest of this function needs, not the whole row.
    c = { id: crypto.randomBytes(16).toString('hex'), player_a: a, player_b: b };
    store.prepare('INSERT INTO conversations (id, player_a, player_b, starter, created) VALUES (?, ?, ?, ?, ?)').run(c.id, a, b, me, now);
  }
  const { lastInsertRowid } = store.prepare('INSERT INTO private_messages (conversation, sender, receiver, content, created) VALUES (?, ?, ?, ?, ?)')
    .run(c.id, me, receiver, message, now);
  // The id also becomes the sender's read mark below. Since a mark covers all lower ids, answering
  // a conversation marks its earlier incoming messages as read too.
  const id = Number(lastInsertRowid);
  // The inner query skips the newest 500 and picks the next one; that row and all older ones go.
  // With 500 or fewer it finds nothing, and comparing with null deletes no row.
  store.prepare('DELETE FROM private_messages WHERE conversation = ? AND id <= (SELECT id FROM private_messages WHERE conversation = ? ORDER BY id DESC LIMIT 1 OFFSET ?)')
    .run(c.id, c.id, MESSAGES_PER_CONVERSATION);
  // The sender has read its own line; the receiver's notification time moves.
  setMark(c.id, me, 'read_upto', id);
  setTime(receiver, 'message_notification', now);
  // Both halves of the answer and the stored row share one clock reading, so sender and receiver
  // see the same time for the line.
  const created = iso(now);
  return {
    status: 200,
    // The tunnel relays this answer's receiver part to this player only.
    audience: receiver,
    body: {
      ResponseToSender: { success: 'ok', conversationId: c.id, created_at: created },
      ResponseToReceiver: { conversationId: c.id, senderId: me, senderName: sender.nickname, senderAvatar: sender.avatar || '0', message, created_at: created },
    },
  };
}

// ---- reading ----

function messagesOf(c, me) {
  // The caller's deletion mark is the lower bound, so the two players can get different histories
  // of one conversation. Reading does not move the read mark; setRead does that.
  const { deleted_upto: from } = marksOf(c.id, me);
  // Two sorts are needed: the inner one runs newest first so that LIMIT cuts off the old end, the
  // outer one restores reading order. Of 250 visible messages, the last 200 are returned.
  return store.prepare(`SELECT * FROM (SELECT * FROM private_messages WHERE conversation = ? AND id > ? ORDER BY id DESC LIMIT ${LIST_MESSAGES}) ORDER BY id`)
    .all(c.id, from)
    .map((m) => ({ sender: m.sender, receiver: m.receiver, message_content: m.content, received_at: iso(m.created) }));
}

function byConversation(call) {
  const s = call.segments;
  if (s.length !== 3) return refuse(call, 403, 'txtInvalidRequest');
  // The path names no player here, so the reader is the one bound to the socket; any other
  // transport gives null and is refused below.
  const me = call.transport === 'socket' ? call.player : null;
  const c = conversation(s[2]);
  // An unknown id and a conversation of other players get the same refusal, so the answer does not
  // reveal which of the two it was.
  if (!me || !participates(c, me)) {
    log('messages refused', call, { reason: 'not a participant' });
    return refuse(call, 403, 'txtInvalidRequest');
  }
  return answer({ success: 'ok', conversationId: c.id, messages: messagesOf(c, me) });
}

function byPlayers(call) {
  const me = textOnly(call.fields.playerId1);
  const other = textOnly(call.fields.playerId2);
  if (!accountsModule.actsFor(call, me) || !other) {
    log('messages refused', call, { reason: 'not the bound player' });
    return refuse(call, 403, 'txtInvalidRequest');
  }
  const c = conversationOfPair(me, other);
  // A pair that never wrote is no error. The id '0' is the value createMessage accepts for a first
  // message.
  if (!c) return answer({ success: 'ok', conversationId: '0', messages: [] });
  return answer({ success: 'ok', conversationId: c.id, messages: messagesOf(c, me) });
}

function byClub(call) {
  const s = call.segments;
  if (s.length !== 4) return refuse(call, 403, 'txtInvalidRequest');
  const [, , club, me] = s;
  // Membership is checked at each call, so a player who leaves the club can no longer read its
  // messages, not even those sent while it was a member.
  if (!accountsModule.actsFor(call, me) || !isMember(me, club)) {
    log('messages refused', call, { reason: 'not a member' });
    return refuse(call, 403, 'txtInvalidRequest');
  }
  const rows = store.prepare(`SELECT * FROM (SELECT * FROM club_messages WHERE club = ? ORDER BY id DESC LIMIT ${LIST_MESSAGES}) ORDER BY id`).all(club);
  // Fetching the club's messages also marks them as read. The rows are in ascending order, so the
  // last one carries the highest id; with no rows there is no id to store. MAX again keeps the
  // mark from moving back.
  if (rows.length) {
    store.prepare(`INSERT INTO club_message_reads (club, player, read_upto) VALUES (?, ?, ?)
      ON CONFLICT (club, player) DO UPDATE SET read_upto = MAX(read_upto, excluded.read_upto)`).run(club, me, rows[rows.length - 1].id);
  }
  return answer({ success: 'ok', clubId: club, messages: rows.map((m) => ({ sender: m.sender, receiver: club, message_content: m.content, received_at: iso(m.created) })) });
}

function setRead(call) {
  const me = textOnly(call.fields.playerId);
  const c = conversation(textOnly(call.fields.conversationId));
  if (!accountsModule.actsFor(call, me) || !participates(c, me)) return refuse(call, 403, 'txtInvalidRequest');
  // The mark goes to the newest message stored at this moment, whether or not the client has
  // fetched it yet.
  setMark(c.id, me, 'read_upto', lastMessageId(c.id));
  return answer({ success: 'ok' });
}

// Deletions hide the conversations' messages so far from the caller alone.
function deleteConversations(call) {
  const s = call.segments;
  if (s.length !== 4) return refuse(call, 403, 'txtInvalidRequest');
  const [, , me, club] = s;
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  // Blanks and empty parts are dropped: "12, 34,," gives 12 and 34.
  const ids = textOnly(call.fields.conversationsIds).split(',').map((x) => x.trim()).filter(Boolean);
  if (ids.length > DELETE_IDS) return refuse(call, 400, 'txtInvalidRequest');
  for (const id of ids) {
    const c = conversation(id);
    // Ids that are unknown or belong to other players are skipped without an error, and the rest
    // of the list is still handled. The messages themselves stay stored for the other player.
    if (participates(c, me)) setMark(c.id, me, 'deleted_upto', lastMessageId(c.id));
  }
  // Built after the marks have moved, so the client gets the list without the conversations it
  // just deleted.
  return answer(contacts(me, club));
}

// ---- notification times ----

function notifications(call) {
  const s = call.segments;
  if (s.length !== 3) return refuse(call, 403, 'txtInvalidRequest');
  const me = s[2];
  if (!accountsModule.actsFor(call, me)) return refuse(call, 403, 'txtInvalidRequest');
  // A player for whom no time was ever set gets an empty object, whose undefined fields dateTime
  // turns into 1970.
  const times = store.prepare('SELECT * FROM notification_times WHERE player = ?').get(me) || {};
  // Matching on the receiver leaves out the player's own lines, and the join with its marks leaves
  // out what it has deleted.
  const lastPrivate = store.prepare(`SELECT m.sender, m.created FROM private_messages m
    LEFT JOIN conversation_marks k ON k.conversation = m.conversation AND k.player = ?
    WHERE m.receiver = ? AND m.id > COALESCE(k.deleted_upto, 0) ORDER BY m.id DESC LIMIT 1`).get(me, me);
  let lastClub = null;
  for (const club of clubsOf(me)) {
    const r = store.prepare('SELECT club, sender, created FROM club_messages WHERE club = ? ORDER BY id DESC LIMIT 1').get(club);
    // Only the club's newest message is looked at. If the player wrote it, the club counts as
    // having no news, even when an older message came from someone else.
    if (r && r.sender !== me && (!lastClub || r.created > lastClub.created)) lastClub = r;
  }
  // The newest request still waiting for an answer; accepted ones do not count.
  const request = store.prepare('SELECT sender, created FROM friend_requests WHERE receiver = ? AND accepted = 0 ORDER BY created DESC LIMIT 1').get(me);
  // One of the two message parts: the club's when it is the newer.
  const clubNewer = lastClub && (!lastPrivate || lastClub.created > lastPrivate.created);
  // With a private message at 1000 and a club message at 2000, clubId is filled, senderId is empty
  // and privateMessageSentTime is 1970. At equal times the private message wins.
  return answer({
    result: 'ok',
    senderId: !clubNewer && lastPrivate ? lastPrivate.sender : '',
    clubId: clubNewer ? lastClub.club : '',
    last_message_notification_datetime: dateTime(times.message_notification),
    last_message_opened_datetime: dateTime(times.message_opened),
    clubMessageSentTime: dateTime(clubNewer ? lastClub.created : 0),
    privateMessageSentTime: dateTime(!clubNewer && lastPrivate ? lastPrivate.created : 0),
    player_receiver: request ? request.sender : '',
    last_friend_request_notification_datetime: dateTime(times.friend_request_notification),
    last_friend_request_opened_dateTime: dateTime(times.friend_request_opened),
    friendRequestSentTime: dateTime(request ? request.created : 0),
  });
}

/**
 * Builds the handler for one column, so the four reset routes differ only in the name given in the
 * route table. The reset sets the time to now, not to zero.
 */
function resetTime(column) {
  return (call) => {
    const s = call.segments;
    if (s.length !== 3 || !accountsModule.actsFor(call, s[2])) return refuse(call, 403, 'txtInvalidRequest');
    setTime(s[2], column, shared.now());
    return answer({ success: 'ok' });
  };
}

// A route's path covers the first two segments only; what follows, such as player, club or
// conversation, is read from call.segments by the handlers.
module.exports = {
  name: '10-messages',
  routes: [
    { method: 'GET', path: 'messages/contactsList', handle: contactsList },
    { method: 'POST', path: 'messages/createMessage', handle: createMessage },
    { method: 'POST', path: 'messages/setConversationAsRead', handle: setRead },
    { method: 'GET', path: 'messages/messagesListByClubId', handle: byClub },
    { method: 'GET', path: 'messages/messagesListByConversationId', handle: byConversation },
    { method: 'POST', path: 'messages/getMessagesByPlayersIds', handle: byPlayers },
    { method: 'POST', path: 'messages/deleteConversationsByConversationsId', handle: deleteConversations },
    { method: 'GET', path: 'players/getMessageAndFriendRequestNotifictions', handle: notifications },
    { method: 'GET', path: 'players/resetLastMessageNotificationDateTime', handle: resetTime('message_notification') },
    { method: 'GET', path: 'players/resetLastMessageOpenedDateTime', handle: resetTime('message_opened') },
    { method: 'GET', path: 'players/resetLastFriendRequestNotificationDateTime', handle: resetTime('friend_request_notification') },
    { method: 'GET', path: 'players/resetLastFriendRequestOpenedDateTime', handle: resetTime('friend_request_opened') },
  ],
  controls: {
    // The club leader's message to the members, until the clubs module writes them: {club, sender, message}.
    clubMessage(body) {
      // This control writes the row directly and does not pass through createClubMessage. Without
      // a club it stores nothing and answers with an error.
      const club = textOnly(body && body.club);
      if (!club) return { error: 'club needed' };
      const now = shared.now();
      store.prepare('INSERT INTO club_messages (club, sender, content, created) VALUES (?, ?, ?, ?)')
        .run(club, textOnly(body.sender), textOnly(body.message).slice(0, MESSAGE_BYTES), now);
      store.prepare('DELETE FROM club_messages WHERE club = ? AND id <= (SELECT id FROM club_messages WHERE club = ? ORDER BY id DESC LIMIT 1 OFFSET ?)')
        .run(club, club, CLUB_MESSAGES_PER_CLUB);
      return {};
    },
    // The stored conversations of a player, for the tests.
    conversations: (body) => store.prepare('SELECT id, player_a, player_b FROM conversations WHERE player_a = ? OR player_b = ?').all(textOnly(body.player), textOnly(body.player)),
  },
  reset() {
    // Messages and marks have to be cleared together: message ids start again at 1 in an empty
    // table, so a leftover deletion mark of 40 would hide the first 40 new messages from its
    // player if the conversation id matched.
    for (const t of ['conversations', 'private_messages', 'conversation_marks', 'club_messages', 'club_message_reads', 'notification_times']) store.prepare(`DELETE FROM ${t}`).run();
  },
};
