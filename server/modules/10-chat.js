'use strict';
// Rooms, public chat, club message notices and the friends' table states. Every right is checked
// here: "All" is written by administrators, a club's channel by its members, a table's by the
// sockets seated at it or watching it; the sender's name and "important" come from its account.
// Also the seed of the administrators these rules read (its clubs go to the clubs module).

const shared = require('../state');
const check = require('../check');
const store = require('../store');
const { text } = require('../values');

const { state } = shared;

const HISTORY_LIMIT = 50;
// The longest line a channel keeps, in UTF-8 bytes: a line of the lobby's or the table's input
// with its emoji tags is far shorter; below the payload check's 4096 characters.
const LINE_BYTES = 2048;
// The in-band rematch marker of a table's chat.
const NEW_GAME_MARKER = '->*@*newGame*@*<-';
// Markers the services send on a club's channel (the club's new level, an objective reached):
// the clubs module lets through only a level the club reached or an objective announced to it.
function clubMarkerAllowed(club, message) {
  return !!(state.clubMarkerAllowed && state.clubMarkerAllowed(club, message));
}
const TABLE_LIST = 'tableList';
// A socket is in a handful of channels: "All", its club, a table, the table list.
const JOINS_PER_SOCKET = 200;
const SEED_LIMIT = 10000;

store.schema('10-chat', [
  `CREATE TABLE chat_lines (
     id INTEGER PRIMARY KEY AUTOINCREMENT,
     channel TEXT NOT NULL,
     player TEXT NOT NULL,
     name TEXT NOT NULL,
     important TEXT NOT NULL,
     message TEXT NOT NULL,
     created INTEGER NOT NULL
   );
   CREATE INDEX chat_lines_channel ON chat_lines (channel, id);`,
]);

// A table channel's lines live as long as its running game: channel -> lines, oldest first.
const tableHistory = new Map();
const joined = new Map(); // socket id -> Set of channels, kept past a drop to tell the rooms
let tableLineId = 0;

function emptySeed() {
  return { clubs: new Map() };
}

function idList(v) {
  return (Array.isArray(v) ? v : []).slice(0, SEED_LIMIT).map(String);
}

function roomsOf(socketId) {
  if (!joined.has(socketId)) joined.set(socketId, new Set());
  return joined.get(socketId);
}

function account(player) {
  return player ? require('./06-accounts').accounts().byId(player) : null;
}

// The account's stored flag.
function isAdmin(player) {
  return require('./13-admin').isAdmin(player);
}

function chatBanned(player) {
  const a = account(player);
  return !!(a && a.chatBanUntil && a.chatBanUntil > shared.now());
}

function clubOfChannel(channel) {
  if (channel.length < 2 || !channel.endsWith('c')) return null;
  const club = channel.slice(0, -1);
  return state.clubExists && state.clubExists(club) ? club : null;
}

function isMember(player, club) {
  return !!state.clubOfPlayer && state.clubOfPlayer(player) === club;
}

function isTableChannel(channel) {
  return channel.startsWith('t_');
}

function running(channel) {
  return !!(state.gameRooms && state.gameRooms.get(channel));
}

// The kinds of channel there are: "All", a real club's, a running table's. Anything else is none.
function kindOf(channel) {
  if (channel === 'All') return 'all';
  if (isTableChannel(channel)) return running(channel) ? 'table' : null;
  if (clubOfChannel(channel)) return 'club';
  return null;
}

// Whether the socket may read and write the channel: a club's for its members, a table's for a
// socket seated at it or watching it (in its game room).
function mayUse(ctx, channel, kind) {
  const player = ctx.entry.player;
  if (kind === 'all') return true;
  if (kind === 'club') return isMember(player, clubOfChannel(channel));
  if (kind === 'table') return ctx.socket.rooms.has(channel) || (state.chairHolders ? state.chairHolders(channel) : []).includes(player);
  return false;
}

function refuse(ctx, event, reason) {
  check.logRefusal(`${event} from ${JSON.stringify(ctx.entry.player)} refused: ${reason}`);
  shared.record({ name: `${event} refused`, transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ reason }), ack: null });
}

// False when the socket is in too many channels already.
function join(ctx, channel) {
  const rooms = roomsOf(ctx.socket.id);
  if (!rooms.has(channel) && rooms.size >= JOINS_PER_SOCKET) {
    shared.record({ name: 'join refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ reason: 'too many channels' }), ack: null });
    return false;
  }
  ctx.socket.join(channel);
  rooms.add(channel);
  return true;
}

// The players whose presence the player's joins and leaves of the table list concern: its
// friends (stored) and its club's members.
function circleOf(player) {
  const people = new Set();
  if (state.playerLists) for (const f of state.playerLists(player).friendsList.accepted) people.add(String(f.player_receiver));
  for (const club of clubsOf(player)) for (const m of state.clubMembers(club)) people.add(m);
  people.delete(player);
  return people;
}

// A join or leave of the table list: to the socket itself and to the sockets of its circle there.
state.tellTableList = (socket, player, event) => {
  const to = [socket.id];
  for (const id of circleOf(player)) for (const e of shared.socketsOfPlayer(id)) if (e.socket.rooms.has(TABLE_LIST)) to.push(e.socket.id);
  state.io.to(to).emit(event, { playerId: player, channelId: TABLE_LIST });
};

// The last lines of a channel, oldest first.
function historyOf(channel) {
  if (isTableChannel(channel)) return [...(tableHistory.get(channel) || [])];
  return store.prepare('SELECT * FROM (SELECT id, channel, player, name, important, message, created FROM chat_lines WHERE channel = ? ORDER BY id DESC LIMIT ?) ORDER BY id')
    .all(channel, HISTORY_LIMIT).map(lineOf);
}

function lineOf(r) {
  return { _id: String(r.id), channelId: r.channel, playerId: r.player, playerName: r.name, important: r.important, message: r.message, creationDate: new Date(r.created).toISOString() };
}

// Keeps the line; "All" and the clubs' channels in the store, the newest 50 each; a table's while it runs.
function keep(channel, player, name, important, message) {
  const created = shared.now();
  if (isTableChannel(channel)) {
    if (!tableHistory.has(channel)) {
      // A new table channel: the channels of games no longer running go first.
      for (const c of tableHistory.keys()) if (!running(c)) tableHistory.delete(c);
      tableHistory.set(channel, []);
    }
    const lines = tableHistory.get(channel);
    const line = lineOf({ id: `t${++tableLineId}`, channel, player, name, important, message, created });
    lines.push(line);
    if (lines.length > HISTORY_LIMIT) lines.splice(0, lines.length - HISTORY_LIMIT);
    return line;
  }
  const id = store.prepare('INSERT INTO chat_lines (channel, player, name, important, message, created) VALUES (?, ?, ?, ?, ?, ?)')
    .run(channel, player, name, important, message, created).lastInsertRowid;
  store.prepare('DELETE FROM chat_lines WHERE channel = ? AND id <= (SELECT id FROM chat_lines WHERE channel = ? ORDER BY id DESC LIMIT 1 OFFSET ?)')
    .run(channel, channel, HISTORY_LIMIT);
  return lineOf({ id, channel, player, name, important, message, created });
}

// A socket the game module puts in its running room (a seated player's connection or "GetIsInGame"):
// kept like a join, so that its drop is told, and announced to the others there.
state.enterGameRoom = (entry, channel) => {
  const fresh = !entry.socket.rooms.has(channel);
  entry.socket.join(channel);
  roomsOf(entry.socket.id).add(channel);
  if (fresh) entry.socket.to(channel).emit('joinRoomResponse', { channelId: channel, playerId: entry.player });
};

// The sender's name as the chat shows it: the account's, cut to 8 characters.
function nameOf(player) {
  const a = account(player);
  return [...text(a ? a.nickname : player)].slice(0, 8).join('');
}

function clubsOf(player) {
  const club = state.clubOfPlayer ? state.clubOfPlayer(player) : null;
  return club ? [club] : [];
}

module.exports = {
  name: '10-chat',

  limits: { newClubMessage: { objects: ['params'] } },

  events: {
    joinRoom(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel) return;
      if (channel === TABLE_LIST) {
        if (ctx.socket.rooms.has(TABLE_LIST)) return;
        ctx.socket.join(TABLE_LIST);
        ctx.later(() => state.tellTableList(ctx.socket, ctx.entry.player, 'joinRoomResponse'));
        return;
      }
      // A table's channel is its game room: only a running game of that id can be joined.
      // The game module fills state.gameRooms (channel -> { gameId, snapshot() }).
      if (isTableChannel(channel)) {
        const room = state.gameRooms ? state.gameRooms.get(channel) : undefined;
        if (!room || ('gameId' in p && text(p.gameId) !== text(room.gameId))) {
          ctx.later(() => ctx.socket.emit('GameNotFoundResponse', {}));
          return;
        }
        if (!join(ctx, channel)) return;
        ctx.later(() => {
          state.io.to(channel).emit('joinRoomResponse', { channelId: channel, playerId: ctx.entry.player });
          ctx.socket.emit('GetFullGameRoomPropsResponse', room.snapshot());
        });
        return;
      }
      // "All" and a club's channel are joined silently, as the history request joins them.
      const kind = kindOf(channel);
      if (!kind || !mayUse(ctx, channel, kind)) return refuse(ctx, 'joinRoom', kind ? 'not a member' : 'no such channel');
      join(ctx, channel);
    },

    // A table's room hears the leave (its players' presence); the table list the leaver's circle;
    // "All" and a club's channel only the leaver. A socket that was not in the channel hears nothing.
    leaveRoom(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel || !ctx.socket.rooms.has(channel)) return;
      const player = ctx.entry.player;
      const notice = { channelId: channel, playerId: player };
      if (channel === TABLE_LIST) {
        ctx.later(() => {
          state.tellTableList(ctx.socket, player, 'leaveRoomResponse');
          ctx.socket.leave(channel);
        });
        return;
      }
      roomsOf(ctx.socket.id).delete(channel);
      ctx.later(() => {
        if (isTableChannel(channel)) state.io.to(channel).emit('leaveRoomResponse', notice);
        else ctx.socket.emit('leaveRoomResponse', notice);
        ctx.socket.leave(channel);
      });
    },

    GetMessagesList(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel) return;
      const kind = kindOf(channel);
      if (!kind) return refuse(ctx, 'GetMessagesList', 'no such channel');
      if (!mayUse(ctx, channel, kind)) return refuse(ctx, 'GetMessagesList', kind === 'table' ? 'neither seated nor watching' : 'not a member');
      // The table's room is the game's to join; "All" and a club's channel are joined here.
      if (kind !== 'table' && !join(ctx, channel)) return;
      const data = historyOf(channel);
      // The channel is named beside its lines, so that an empty history still empties its view.
      ctx.later(() => ctx.socket.emit('getPublicMessagesResponse', { channelId: channel, data }));
    },

    newMessage(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel) return;
      const player = ctx.entry.player;
      const message = text(p.message);
      const markerLike = message.includes('->*@*') || message.includes('*@*<-');
      // The rematch marker starts other players' rematch: only the whole marker, from a chair
      // holder of that table, its game running or just finished.
      if (message.includes(NEW_GAME_MARKER)) {
        const holders = state.chairHolders ? state.chairHolders(channel) : [];
        if (message !== NEW_GAME_MARKER) return refuse(ctx, 'newMessage', 'marker inside a line');
        if (!isTableChannel(channel) || !holders.includes(player)) return refuse(ctx, 'newMessage', 'marker from no chair of the table');
        if (chatBanned(player)) return refuse(ctx, 'newMessage', 'chat ban');
        const line = lineOf({ id: `t${++tableLineId}`, channel, player, name: nameOf(player), important: isAdmin(player) ? 'Y' : 'N', message, created: shared.now() });
        // The seated players hear it even after the finished game took them out of its room.
        ctx.later(() => {
          const to = holders.flatMap((h) => shared.socketsOfPlayer(h).map((e) => e.socket.id));
          state.io.to([channel, ...to]).emit('sendPublicMessageResponse', { data: line });
        });
        return;
      }
      const kind = kindOf(channel);
      if (!kind) return refuse(ctx, 'newMessage', 'no such channel');
      if (chatBanned(player)) return refuse(ctx, 'newMessage', 'chat ban');
      if (kind === 'all' && !isAdmin(player)) return refuse(ctx, 'newMessage', 'not an administrator');
      if (!mayUse(ctx, channel, kind)) return refuse(ctx, 'newMessage', kind === 'table' ? 'neither seated nor watching' : 'not a member');
      if (markerLike && !(kind === 'club' && clubMarkerAllowed(clubOfChannel(channel), message))) return refuse(ctx, 'newMessage', 'a typed marker');
      if (message.trim().length === 0) return refuse(ctx, 'newMessage', 'empty line');
      if (Buffer.byteLength(message, 'utf8') > LINE_BYTES) return refuse(ctx, 'newMessage', 'line too long');
      if (kind !== 'table' && !join(ctx, channel)) return;
      const line = keep(channel, player, nameOf(player), isAdmin(player) ? 'Y' : 'N', message);
      ctx.later(() => state.io.to([channel, ctx.socket.id]).emit('sendPublicMessageResponse', { data: line }));
    },

    // The own club's leader's message to all members: stored first, then the others hear of it.
    newClubMessage(ctx, p) {
      const clubId = text(p && p.clubId);
      const sender = ctx.entry.player;
      const members = clubOfChannel(`${clubId}c`) ? state.clubMembers(clubId) : null;
      const expected = `messages/createClubMessage/${encodeURIComponent(clubId)}/${encodeURIComponent(sender)}`;
      const u = shared.ownApiUrl(text(p && p.url), ctx.socket);
      const path = u ? u.pathname.slice('/api/'.length) : null;
      const raw = p && p.params && typeof p.params === 'object' ? text(p.params.message) : '';
      const why = !members || !members.includes(sender) ? 'not a member'
        : path !== expected ? 'not the own club\'s message'
          : !state.createClubMessage ? 'no message store'
            : state.createClubMessage(clubId, sender, raw);
      if (why) {
        shared.record({ name: 'newClubMessage refused', transport: 'socket', socket: ctx.socket.id, player: sender, payload: JSON.stringify({ clubId, reason: why }), ack: null });
        return;
      }
      const data = `${clubId},${sender},${shared.now()}`;
      ctx.later(() => {
        for (const m of members) {
          if (m === sender) continue;
          for (const e of shared.socketsOfPlayer(m)) e.socket.emit('newClubMessageOtherPlayerResponse', { data });
        }
      });
    },

    // Over the player's stored friends and club members who are online, each in one list: holding
    // a chair of a running game, watching one, in the table list (not seated at a full table), or elsewhere.
    GetMyFriendsAndClubMembersTableStatus(ctx) {
      const answer = { WatchingGames: [], CanInviteToTable: [], OnlineCannotInvite: [], Playing: [] };
      const game = require('./08-game');
      const lobby = require('./07-lobby');
      for (const id of circleOf(ctx.entry.player)) {
        const sockets = shared.socketsOfPlayer(id);
        if (sockets.length === 0) continue;
        const inRoom = (e) => [...e.socket.rooms].some((r) => isTableChannel(r) && running(r));
        if (game.runningRoomOf(id)) answer.Playing.push(id);
        else if (sockets.some(inRoom)) answer.WatchingGames.push(id);
        else if (sockets.some((e) => e.socket.rooms.has(TABLE_LIST)) && !lobby.seatedAtFullTable(id)) answer.CanInviteToTable.push(id);
        else answer.OnlineCannotInvite.push(id);
      }
      ctx.later(() => ctx.socket.emit('GetMyFriendsAndClubMembersTableStatusResponse', answer));
    },
  },

  controls: {
    // {clubs: {clubId: [member ids, the first leading]}, admins: [ids]}: the clubs go to the clubs
    // module's store, the administrators are marked in their accounts.
    seed(body) {
      const seed = emptySeed();
      for (const [c, ids] of Object.entries(body.clubs || {}).slice(0, SEED_LIMIT)) seed.clubs.set(String(c), idList(ids));
      if (state.seedClubs) state.seedClubs(seed.clubs);
      for (const id of idList(body.admins)) require('./06-accounts').markAdmin(id);
      state.seed = seed;
    },

    // The chat lines a channel holds, for the tests.
    chat(body) {
      return historyOf(text(body.channelId));
    },
  },

  // A dropped socket's table rooms hear it left; "All" and the clubs' channels are told nothing.
  onDisconnect(entry) {
    const rooms = joined.get(entry.socket.id);
    joined.delete(entry.socket.id);
    if (!rooms || !state.io) return;
    for (const channel of rooms) {
      if (!isTableChannel(channel)) continue;
      // A player still there on another socket has not left.
      const still = [...state.sockets.values()].some((e) => e.socket.id !== entry.socket.id && e.player === entry.player && e.socket.rooms.has(channel));
      if (!still) state.io.to(channel).emit('leaveRoomResponse', { channelId: channel, playerId: entry.player });
    }
  },

  reset() {
    store.prepare('DELETE FROM chat_lines').run();
    tableHistory.clear();
    joined.clear();
    tableLineId = 0;
    state.seed = emptySeed();
  },

  LINE_BYTES,
  // For the administrators' moderation of "All" and the clubs' channels.
  historyOf,
  keep,
  nameOf,
};

// The seed is read from load on; the store opens later.
state.seed = emptySeed();
