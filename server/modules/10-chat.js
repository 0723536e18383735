'use strict';
// Rooms, public chat, club message notices and the friends' table states. Also the seed of the
// friends, clubs and administrators that these answers read, until their own modules keep them.

const shared = require('../state');
const check = require('../check');
const { text } = require('../values');

const { state } = shared;

const HISTORY_LIMIT = 50;
// The in-band rematch marker of a table's chat.
const NEW_GAME_MARKER = '->*@*newGame*@*<-';
// Bounds on what any sender can make the server hold: channels with a history, and the
// channels one socket is in (a client joins a handful).
const CHANNEL_LIMIT = 10000;
const JOINS_PER_SOCKET = 200;
const SEED_LIMIT = 10000;

const history = new Map(); // channel -> the last lines, oldest first
const joined = new Map(); // socket id -> Set of channels, kept past a drop to tell the rooms
let lineId = 0;

function emptySeed() {
  return { friends: new Map(), clubs: new Map(), admins: new Set() };
}

function idList(v) {
  return (Array.isArray(v) ? v : []).slice(0, SEED_LIMIT).map(String);
}

function roomsOf(socketId) {
  if (!joined.has(socketId)) joined.set(socketId, new Set());
  return joined.get(socketId);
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

// A socket the game module puts in its running room (a seated player's connection or "GetIsInGame"):
// kept like a join, so that its drop is told, and announced to the others there.
state.enterGameRoom = (entry, channel) => {
  const fresh = !entry.socket.rooms.has(channel);
  entry.socket.join(channel);
  roomsOf(entry.socket.id).add(channel);
  if (fresh) entry.socket.to(channel).emit('joinRoomResponse', { channelId: channel, playerId: entry.player });
};

function clubsOf(player) {
  return [...state.seed.clubs.entries()].filter(([, members]) => members.includes(player)).map(([id]) => id);
}

module.exports = {
  name: '10-chat',

  limits: { newClubMessage: { objects: ['params'] } },

  events: {
    joinRoom(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel) return;
      // A table's channel is its game room: only a running game of that id can be joined.
      // The game module fills state.gameRooms (channel -> { gameId, snapshot() }).
      let room = null;
      if (channel.startsWith('t_')) {
        room = state.gameRooms ? state.gameRooms.get(channel) : undefined;
        if (!room || ('gameId' in p && text(p.gameId) !== text(room.gameId))) {
          ctx.later(() => ctx.socket.emit('GameNotFoundResponse', {}));
          return;
        }
      }
      if (!join(ctx, channel)) return;
      ctx.later(() => {
        state.io.to(channel).emit('joinRoomResponse', { channelId: channel, playerId: ctx.entry.player });
        if (room) ctx.socket.emit('GetFullGameRoomPropsResponse', room.snapshot());
      });
    },

    leaveRoom(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel) return;
      ctx.later(() => {
        // To the room while the leaver is still in it, so the leaver hears it too.
        state.io.to(channel).emit('leaveRoomResponse', { channelId: channel, playerId: ctx.entry.player });
        ctx.socket.leave(channel);
        roomsOf(ctx.socket.id).delete(channel);
      });
    },

    GetMessagesList(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel) return;
      if (!join(ctx, channel)) return;
      ctx.later(() => ctx.socket.emit('getPublicMessagesResponse', { data: [...(history.get(channel) || [])] }));
    },

    newMessage(ctx, p) {
      const channel = text(p && p.channelId);
      if (!channel) return;
      const message = text(p.message);
      const marker = message.includes(NEW_GAME_MARKER);
      // The marker starts other players' rematch: only the whole marker, from a chair holder of that table.
      const holders = marker && state.chairHolders ? state.chairHolders(channel) : [];
      if (marker && (message !== NEW_GAME_MARKER || !holders.includes(ctx.entry.player))) {
        const reason = message !== NEW_GAME_MARKER ? 'marker inside a line' : 'marker from no chair of the table';
        check.logRefusal(`newMessage from ${JSON.stringify(ctx.entry.player)} refused: ${reason}`);
        shared.record({ name: 'newMessage refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ reason }), ack: null });
        return;
      }
      if (!join(ctx, channel)) return;
      const line = {
        _id: String(++lineId),
        channelId: channel,
        playerId: ctx.entry.player,
        playerName: text(p.playerName),
        important: text(p.important),
        message,
        creationDate: new Date(shared.now()).toISOString(),
      };
      // The channel written last goes to the end; past the bound the one written longest ago goes.
      const lines = history.get(channel) || [];
      history.delete(channel);
      history.set(channel, lines);
      if (history.size > CHANNEL_LIMIT) history.delete(history.keys().next().value);
      lines.push(line);
      if (lines.length > HISTORY_LIMIT) lines.splice(0, lines.length - HISTORY_LIMIT);
      // The seated players hear the marker even after the finished game took them out of its room.
      ctx.later(() => {
        const to = marker ? holders.flatMap((h) => shared.socketsOfPlayer(h).map((e) => e.socket.id)) : [];
        state.io.to([channel, ...to]).emit('sendPublicMessageResponse', { data: line });
      });
    },

    // Only the own club's message route, for a member of that club; then the other members hear of it.
    async newClubMessage(ctx, p) {
      const clubId = text(p && p.clubId);
      const sender = ctx.entry.player;
      const members = state.seed.clubs.get(clubId);
      const expected = `messages/createClubMessage/${encodeURIComponent(clubId)}/${encodeURIComponent(sender)}`;
      const u = shared.ownApiUrl(text(p && p.url), ctx.socket);
      const path = u ? u.pathname.slice('/api/'.length) : null;
      if (!members || !members.includes(sender) || path !== expected) {
        shared.record({ name: 'newClubMessage refused', transport: 'socket', socket: ctx.socket.id, player: sender, payload: JSON.stringify({ clubId }), ack: null });
        return;
      }
      const fields = p.params && typeof p.params === 'object' ? Object.fromEntries(Object.entries(p.params).map(([k, v]) => [k, text(v)])) : {};
      if (state.runRoute) {
        await state.runRoute({ method: 'POST', path, segments: [ 'messages', 'createClubMessage', clubId, sender ], query: '', fields, transport: 'socket', socket: ctx.socket.id, player: sender });
      }
      const data = `${clubId},${sender},${shared.now()}`;
      ctx.later(() => {
        for (const m of members) {
          if (m === sender) continue;
          for (const e of shared.socketsOfPlayer(m)) e.socket.emit('newClubMessageOtherPlayerResponse', { data });
        }
      });
    },

    // Over the player's friends and club members who are online; no game rooms are kept yet.
    GetMyFriendsAndClubMembersTableStatus(ctx) {
      const me = ctx.entry.player;
      const people = new Set(state.seed.friends.get(me) || []);
      for (const club of clubsOf(me)) for (const m of state.seed.clubs.get(club)) people.add(m);
      people.delete(me);
      const answer = { WatchingGames: [], CanInviteToTable: [], OnlineCannotInvite: [], Playing: [] };
      for (const id of people) {
        const sockets = shared.socketsOfPlayer(id);
        if (sockets.length === 0) continue;
        if (sockets.some((e) => e.socket.rooms.has('tableList'))) answer.CanInviteToTable.push(id);
        else answer.OnlineCannotInvite.push(id);
      }
      ctx.later(() => ctx.socket.emit('GetMyFriendsAndClubMembersTableStatusResponse', answer));
    },
  },

  controls: {
    // {friends: {player: [ids]}, clubs: {clubId: [member ids]}, admins: [ids]}
    seed(body) {
      const seed = emptySeed();
      for (const [p, ids] of Object.entries(body.friends || {}).slice(0, SEED_LIMIT)) seed.friends.set(String(p), idList(ids));
      for (const [c, ids] of Object.entries(body.clubs || {}).slice(0, SEED_LIMIT)) seed.clubs.set(String(c), idList(ids));
      for (const id of idList(body.admins)) seed.admins.add(id);
      state.seed = seed;
    },

    // The chat lines a channel holds, for the tests.
    chat(body) {
      return history.get(text(body.channelId)) || [];
    },
  },

  onDisconnect(entry) {
    const rooms = joined.get(entry.socket.id);
    joined.delete(entry.socket.id);
    if (!rooms || !state.io) return;
    for (const channel of rooms) {
      // A player still there on another socket has not left.
      const still = [...state.sockets.values()].some((e) => e.socket.id !== entry.socket.id && e.player === entry.player && e.socket.rooms.has(channel));
      if (!still) state.io.to(channel).emit('leaveRoomResponse', { channelId: channel, playerId: entry.player });
    }
  },

  reset() {
    history.clear();
    joined.clear();
    lineId = 0;
    state.seed = emptySeed();
    state.clubMembers = (clubId) => state.seed.clubs.get(String(clubId)) || [];
  },
};

module.exports.reset();
