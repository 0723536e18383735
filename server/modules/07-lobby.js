'use strict';
// The lobby's table registry: the table list, seats, and the open, start and end of tables.
// Every push about tables goes to the room "tableList", the sender and the table's seated players.
// A table's password never leaves the double: rows and pushes carry only the mark "1".

const shared = require('../state');
const check = require('../check');

const { state } = shared;

const ROOM = 'tableList';
const TABLE_LIMIT = 10000;
const SEAT_KEYS = ['player', 'ip', 'player_name', 'avatar_url', 'player_points', 'player_club_id', 'player_club_name', 'player_club_icon'];

// The keys a client strips from a table set before it sends it; none of them is a table value.
const REQUEST_KEYS = new Set([
  'player0', 'player1', 'player2', 'player3', 'players', 'ip0', 'ip1', 'ip2', 'ip3',
  'playerId', 'ipAddress', 'in_chairIdx', 'room', 'desiredPage', 'desiredTableIdx', 'IsNewMatch', '_id',
  ...['player_name', 'avatar_url', 'player_points', 'player_club_id', 'player_club_name', 'player_club_icon']
    .flatMap((k) => [k, `${k}0`, `${k}1`, `${k}2`, `${k}3`]),
  'dbTid', 'botId', 'channelId',
]);

// tableNameServer -> { values: {key: text}, password, seats: Map(chair -> seat), started, dbTid }
const tables = new Map();
let dbTidCounter = 0;
let botCounter = 0;

function text(v) {
  if (v === undefined || v === null) return '';
  return typeof v === 'string' ? v : String(v);
}

function refuse(ctx, event, reason) {
  check.logRefusal(`${event} from ${JSON.stringify(ctx.entry.player)} refused: ${reason}`);
  shared.record({ name: 'refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ event, reason }), ack: null });
}

function joinList(ctx) {
  if (ctx.socket.rooms.has(ROOM)) return;
  ctx.socket.join(ROOM);
  state.io.to(ROOM).emit('joinRoomResponse', { playerId: ctx.entry.player, channelId: ROOM });
}

function chairsOf(table) {
  return Number(table.values.numberOfPlayers) === 2 ? [1, 3] : [0, 1, 2, 3];
}

function seatOf(player) {
  for (const [name, t] of tables) for (const [chair, s] of t.seats) if (!s.bot && s.id === player) return { name, table: t, chair };
  return null;
}

// A table's values as a list row and in pushes: the password only as the mark.
function row(name, t) {
  const r = { _id: t.dbTid, dbTid: t.dbTid, ...t.values, tableNameServer: name, ss: '0', a: '0', m: '0' };
  delete r.password;
  if (t.password) r.password = '1';
  for (const [chair, s] of t.seats) {
    r[`player${chair}`] = s.id;
    r[`ip${chair}`] = s.address;
    r[`player_name${chair}`] = s.name;
    r[`avatar_url${chair}`] = s.avatar;
    r[`player_points${chair}`] = s.points;
    r[`player_club_id${chair}`] = s.clubId;
    r[`player_club_name${chair}`] = s.clubName;
    r[`player_club_icon${chair}`] = s.clubIcon;
  }
  return r;
}

function listObject() {
  const inRoom = [...state.sockets.values()].filter((e) => e.socket.rooms.has(ROOM)).length;
  const matches = [...tables.values()].filter((t) => t.started).length;
  return { TLPs: inRoom, nMatches: String(matches), data: [...tables].map(([name, t]) => row(name, t)) };
}

// The room, the sender (when there is one) and every socket of the table's seated players.
function receivers(t, ctx, extraPlayers = []) {
  let op = state.io.to(ROOM);
  if (ctx) op = op.to(ctx.socket.id);
  const players = [...(t ? [...t.seats.values()].filter((s) => !s.bot).map((s) => s.id) : []), ...extraPlayers];
  for (const p of players) for (const e of shared.socketsOfPlayer(p)) op = op.to(e.socket.id);
  return op;
}

function freeSeat(name, t, chair) {
  t.seats.delete(chair);
  if (t.seats.size === 0) tables.delete(name);
}

function seatFrom(p, id, address, bot) {
  return {
    id,
    bot,
    address,
    name: text(p.player_name),
    avatar: text(p.avatar_url),
    points: text(p.player_points),
    clubId: text(p.player_club_id),
    clubName: text(p.player_club_name),
    clubIcon: text(p.player_club_icon),
  };
}

function newTable(p) {
  const values = {};
  for (const [k, v] of Object.entries(p)) if (!REQUEST_KEYS.has(k) && k !== 'password') values[k] = text(v);
  if (!values.gameState) values.gameState = '0';
  if (!values.reserved) values.reserved = '0';
  values.stateChangedTime = String(shared.now());
  return { values, password: text(p.password), seats: new Map(), started: false, dbTid: String(++dbTidCounter) };
}

// The seat request as accepted: the socket's own address, the password only as the mark.
function acceptedSitData(p, t, seat) {
  const sitData = { ...p, ipAddress: seat.address, botId: seat.bot ? seat.id : '' };
  delete sitData.password;
  if (t.password) sitData.password = '1';
  if (seat.bot) sitData.playerId = seat.id;
  return sitData;
}

module.exports = {
  name: '07-lobby',

  // A table set is a few dozen short texts; the registry holds up to TABLE_LIMIT of them.
  limits: { sitAtTable2: { maxText: 256, maxBytes: 16 * 1024 } },

  events: {
    getTableList2(ctx) {
      joinList(ctx);
      ctx.later(() => ctx.ack(listObject()));
    },

    sitAtTable2(ctx, p) {
      if (!p || typeof p !== 'object') return;
      joinList(ctx);
      const player = ctx.entry.player;
      const name = text(p.tableNameServer);
      const chair = Number(text(p.in_chairIdx));
      if (!name) return refuse(ctx, 'sitAtTable2', 'no table');
      let t = tables.get(name);
      const creating = !t;
      if (creating) {
        if (tables.size >= TABLE_LIMIT) return refuse(ctx, 'sitAtTable2', 'too many tables');
        t = newTable(p);
      }
      if (!chairsOf(t).includes(chair) || text(p.in_chairIdx) !== String(chair)) return refuse(ctx, 'sitAtTable2', 'no such chair');
      if (t.started) return refuse(ctx, 'sitAtTable2', 'table started');
      if (t.seats.has(chair)) return refuse(ctx, 'sitAtTable2', 'chair taken');
      if (!creating && t.password && text(p.password) !== t.password) return refuse(ctx, 'sitAtTable2', 'wrong password');

      // A player sits once: a seat elsewhere is freed first and travels as "unSitData".
      const old = seatOf(player);
      let unSitData = null;
      let oldPlayers = [];
      if (old) {
        if (old.table.started) return refuse(ctx, 'sitAtTable2', 'seated at a started table');
        oldPlayers = [...old.table.seats.values()].filter((s) => !s.bot && s.id !== player).map((s) => s.id);
        old.table.seats.delete(old.chair);
        if (old.table.seats.size === 0 && old.name !== name) tables.delete(old.name);
        unSitData = { playerId: player, tableNameServer: old.name };
      }
      if (creating) tables.set(name, t);
      const seat = seatFrom(p, player, shared.addressOf(ctx.entry), false);
      t.seats.set(chair, seat);
      const push = { sitData: acceptedSitData(p, t, seat) };
      if (unSitData) push.unSitData = unSitData;
      ctx.later(() => receivers(t, ctx, oldPlayers).emit('sitAtTableResponse', push));
    },

    unSitFromTable2(ctx, p) {
      const player = ctx.entry.player;
      const name = text(p && p.tableNameServer);
      const t = tables.get(name);
      const chair = t ? [...t.seats].find(([, s]) => !s.bot && s.id === player)?.[0] : undefined;
      if (chair === undefined) return refuse(ctx, 'unSitFromTable2', 'not seated there');
      joinList(ctx);
      freeSeat(name, t, chair);
      ctx.later(() => receivers(t, ctx).emit('unSitFromTableResponse', { data: { playerId: player, tableNameServer: name } }));
    },

    OpenTable(ctx, p) {
      const player = ctx.entry.player;
      const name = text(p && p.tableNameServer);
      const t = tables.get(name);
      if (!t || ![...t.seats.values()].some((s) => !s.bot && s.id === player)) return refuse(ctx, 'OpenTable', 'not seated there');
      joinList(ctx);
      t.values.reserved = '0';
      ctx.later(() => receivers(t, ctx).emit('OpenTableResponse', { tableName: name }));
    },

    // The first valid start wins; later ones, and starts of tables that are not full, are ignored.
    TableIsStarting(ctx, p) {
      const player = ctx.entry.player;
      const name = text(p && p.tableNameServer);
      const t = tables.get(name);
      if (!t) return refuse(ctx, 'TableIsStarting', 'no such table');
      if (t.started) return refuse(ctx, 'TableIsStarting', 'already started');
      if (![...t.seats.values()].some((s) => !s.bot && s.id === player)) return refuse(ctx, 'TableIsStarting', 'not seated there');
      const chairs = chairsOf(t);
      if (!chairs.every((c) => t.seats.has(c))) return refuse(ctx, 'TableIsStarting', 'table not full');
      const seated = chairs.map((c) => t.seats.get(c).id);
      const named = text(p.players).split(',').filter((s) => s.length);
      if (named.length !== seated.length || !seated.every((id) => named.includes(id))) return refuse(ctx, 'TableIsStarting', 'players differ from the seats');
      t.started = true;
      t.values.gameState = '1';
      t.values.stateChangedTime = String(shared.now());
      t.values.players = seated.join(',');
      require('./08-game').openRoom(name, t.values, t.seats);
      const push = row(name, t);
      ctx.later(() => receivers(t, ctx).emit('TableIsStartingResponse', push));
    },
  },

  controls: {
    // A computer player takes a free chair: its seat has no address.
    'tables/seatBot'(body) {
      const name = text(body.table);
      const t = tables.get(name);
      if (!t) throw new Error(`no table ${name}`);
      const chair = Number(body.chair);
      if (!chairsOf(t).includes(chair) || t.seats.has(chair) || t.started) throw new Error(`chair ${body.chair} is not free`);
      const id = text(body.botId) || `bot${++botCounter}`;
      const seat = seatFrom({ player_name: body.name || id, avatar_url: '', player_points: '0', player_club_id: '' }, id, '', true);
      t.seats.set(chair, seat);
      const request = {
        playerId: id, in_chairIdx: String(chair), player_name: seat.name, avatar_url: '', player_points: '0',
        player_club_id: '', player_club_name: '', player_club_icon: '', IsNewMatch: '0', desiredPage: '0', desiredTableIdx: '0',
        ipAddress: '', ...t.values, tableNameServer: name, dbTid: t.dbTid, channelId: ROOM,
      };
      receivers(t, null).emit('sitAtTableResponse', { sitData: acceptedSitData(request, t, seat) });
      return { botId: id };
    },

    // The table's game is over: it leaves the list.
    'tables/end'(body) {
      const name = text(body.table);
      const t = tables.get(name);
      tables.delete(name);
      receivers(t, null).emit('TableIsEndedResponse', { tableNameServer: name });
      return { ended: !!t };
    },

    // Pushes the list unasked, to the room or to whom "to" names; "rows" replaces the registry's rows.
    'tables/push'(body) {
      const list = listObject();
      if (Array.isArray(body.rows)) list.data = body.rows;
      if (body.to && body.to.player !== undefined) {
        for (const e of shared.socketsOfPlayer(String(body.to.player))) e.socket.emit('getTableListResponse', list);
      } else state.io.to(ROOM).emit('getTableListResponse', list);
      return { rows: list.data.length };
    },

    // The registry as the double holds it, for assertions; the password only as whether there is one.
    'tables/state'() {
      return [...tables].map(([name, t]) => ({
        tableNameServer: name,
        protected: !!t.password,
        started: t.started,
        values: { ...t.values },
        seats: Object.fromEntries([...t.seats].map(([c, s]) => [c, { id: s.id, bot: s.bot, address: s.address }])),
      }));
    },
  },

  reset() {
    tables.clear();
    dbTidCounter = 0;
    botCounter = 0;
  },
};
